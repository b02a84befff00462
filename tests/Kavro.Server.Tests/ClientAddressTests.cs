/*
 * Checks the registration key made from a connection's remote address, on a bare
 * DefaultHttpContext with no server running.
 */
using System.Net;
using Kavro.Server.Api;
using Microsoft.AspNetCore.Http;

namespace Kavro.Server.Tests;

public sealed class ClientAddressTests
{
    /// <summary>
    /// The first two plain IPv6 rows differ only in their last 64 bits and share a key; the third
    /// has another network.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:bbbb:cccc:dddd:9", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData(null, "unknown")]
    public void RegistrationKey_IPv4AsItIs_IPv6ByItsNetwork(string? address, string key)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = address is null ? null : IPAddress.Parse(address);

        Assert.Equal(key, ClientAddress.RegistrationKey(context.Request));
    }
}
