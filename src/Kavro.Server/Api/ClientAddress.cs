using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http.Features;

namespace Kavro.Server.Api;

/// <summary>The address a request came from, for log lines and for counting new devices.</summary>
public static class ClientAddress
{
    public static IPAddress? Of(HttpRequest request) =>
        request.HttpContext.Features.Get<IHttpConnectionFeature>()?.RemoteIpAddress;

    /// <summary>
    /// The address as registrations count it: IPv4 as it is, IPv6 by its /64 network, which one subscriber
    /// commonly holds whole (counting single IPv6 addresses would limit nobody).
    /// </summary>
    public static string RegistrationKey(HttpRequest request)
    {
        if (Of(request) is not { } address) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var network = address.GetAddressBytes();
        Array.Clear(network, 8, 8);
        return new IPAddress(network) + "/64";
    }
}
