/*
 * Reads the operating system's interface list afresh on each query. The answer tells whether an
 * interface is up, not whether any server can be reached.
 */
using System.Net.NetworkInformation;

namespace LittleWheels.Engine.Services;

/// <summary>Network availability from the operating system's interfaces: any up interface other than loopback.</summary>
public sealed class OsNetworkState : INetworkState
{
    public bool IsAvailable
    {
        get
        {
            try
            {
                // Tunnels are left out too, so an up tunnel alone reads as offline.
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up &&
                    n.NetworkInterfaceType is not NetworkInterfaceType.Loopback and not NetworkInterfaceType.Tunnel);
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
