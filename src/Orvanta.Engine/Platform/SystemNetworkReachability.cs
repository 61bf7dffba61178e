using System.Net.NetworkInformation;

namespace Orvanta.Engine;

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
