using System.Net.NetworkInformation;

namespace Orvanta.Engine;

/// <summary>Whether the device can reach the internet now, by carrier data or a local network.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
