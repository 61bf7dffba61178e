using System.Net.NetworkInformation;

namespace Orvanta.Engine;

/// <summary>A reachability that says what it is told: flight mode and network in tests and scenarios.</summary>
public sealed class ScriptedNetworkReachability : INetworkReachability
{
    public ScriptedNetworkReachability(bool reachable) => IsReachable = reachable;

    public bool IsReachable { get; set; }
}
