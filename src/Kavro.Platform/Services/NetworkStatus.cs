using System.Net.NetworkInformation;

namespace Kavro.Platform.Services;

/// <summary>
/// Whether the configured server can be reached. A server on this machine (a loopback address)
/// always can; for any other, some network interface besides loopback must be up, a cheap check
/// like the one a phone makes.
/// </summary>
/// <param name="serverAddress">The address requests go to now; read at every check.</param>
/// <param name="networkUp">Whether a network is up; the machine's interfaces by default.</param>
public sealed class NetworkStatus(Func<string?>? serverAddress = null, Func<bool>? networkUp = null) : INetworkStatus
{
    public bool IsReachable => IsOnThisMachine(serverAddress?.Invoke()) || (networkUp ?? AnyInterfaceUp)();

    public static bool IsOnThisMachine(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.IsLoopback;

    private static bool AnyInterfaceUp()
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
