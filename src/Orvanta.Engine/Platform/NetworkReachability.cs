using System.Net.NetworkInformation;

namespace Orvanta.Engine;

/// <summary>Whether the device can reach the internet now, by carrier data or a local network.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// Reachable while the machine has a network interface other than loopback that is up. It says a network
/// is there, not that a given server answers: the same promise a phone's reachability check makes.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
            }
            catch (NetworkInformationException)
            {
                // The system would not list its interfaces: nothing shows a network.
            }
            return false;
        }
    }
}

/// <summary>A reachability that says what it is told: flight mode and network in tests and scenarios.</summary>
public sealed class ScriptedNetworkReachability : INetworkReachability
{
    public ScriptedNetworkReachability(bool reachable) => IsReachable = reachable;

    public bool IsReachable { get; set; }
}
