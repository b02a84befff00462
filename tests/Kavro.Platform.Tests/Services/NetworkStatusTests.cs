/*
 * Checks the rule that a server on this machine counts as reachable even with the network down,
 * while any other depends on the network being up. Both facts come in as callbacks, so no real
 * network is touched.
 */
using Kavro.Platform.Services;

namespace Kavro.Platform.Tests.Services;

public class NetworkStatusTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5088/raririda/api/index.php", false, true)]
    [InlineData("http://127.4.5.6:80/", false, true)]
    [InlineData("http://localhost:5088/", false, true)]
    [InlineData("http://[::1]:5088/", false, true)]
    [InlineData("https://kavro.example/raririda/api/index.php", false, false)]
    [InlineData("https://kavro.example/raririda/api/index.php", true, true)]
    [InlineData("http://10.0.0.2:5088/", false, false)]
    [InlineData("/raririda/api/index.php", false, false)]
    [InlineData(null, true, true)]
    public void IsReachable_AServerOnThisMachineAlways_AnyOtherOnlyWithANetworkUp(string? server, bool networkUp, bool reachable)
    {
        var status = new NetworkStatus(() => server, () => networkUp);

        Assert.Equal(reachable, status.IsReachable);
    }

    [Fact]
    public void IsReachable_ReadsTheServerAddressAtEveryCheck()
    {
        var server = "http://127.0.0.1:5088/";
        var status = new NetworkStatus(() => server, () => false);
        Assert.True(status.IsReachable);

        // The callback captures the variable, so this assignment changes what the next check
        // reads; a remembered address would still give true.
        server = "https://kavro.example/";

        Assert.False(status.IsReachable);
    }
}
