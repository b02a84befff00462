using System.Net.NetworkInformation;

namespace Kavro.Platform.Services;

/// <summary>Reachable while some network interface other than loopback is up, as a phone reports a network.</summary>
public sealed class NetworkStatus : INetworkStatus
{
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up &&
                    n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
            }
            catch (NetworkInformationException)
            {
                // A machine that cannot list its interfaces is not known to be offline.
                return true;
            }
        }
    }
}
