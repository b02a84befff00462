/*
 * Checks which addresses AppLinks hands to its opener, using a delegate that records each address
 * instead of opening it. Valid ids must give the configured prefix plus the id; for the others the
 * list must stay empty.
 */
using Kavro.App.MainScreen;
using Kavro.Platform.Host;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.MainScreen;

public class AppLinksTests
{
    private readonly List<string> opened = [];
    private readonly AppLinks links;

    public AppLinksTests() => links = new AppLinks(new Settings(new Dictionary<string, string>
    {
        ["App.StorePageUrl"] = "https://store.test/apps/",
        ["App.WatchUrl"] = "https://video.test/watch?v=",
        ["App.ChannelUrl"] = "https://video.test/@maker",
    }), new Log(), url =>
    {
        opened.Add(url);
        return true;
    });

    /// <summary>
    /// A null expectation means that nothing is opened. The refused ids would add a query
    /// parameter, climb out of the path, lack a dot or be empty.
    /// </summary>
    [Theory]
    [InlineData("com.kavro.other", "https://store.test/apps/com.kavro.other")]
    [InlineData("com.kavro.app&x=1", null)]
    [InlineData("../../etc", null)]
    [InlineData("nodots", null)]
    [InlineData("", null)]
    public void OpenStorePage_OpensOnlyApplicationIds(string id, string? expected)
    {
        links.OpenStorePage(id);

        Assert.Equal(expected == null ? [] : [expected], opened);
    }

    /// <summary>
    /// The refused ids hold a space, a quote or slashes, which must not get into the address.
    /// </summary>
    [Theory]
    [InlineData("dQw4w9WgXcQ", "https://video.test/watch?v=dQw4w9WgXcQ")]
    [InlineData("abc def", null)]
    [InlineData("x\"y", null)]
    [InlineData("a/../../b", null)]
    public void WatchYoutubeVideo_OpensOnlyVideoIds(string id, string? expected)
    {
        links.OpenVideo(id);

        Assert.Equal(expected == null ? [] : [expected], opened);
    }

    [Fact]
    public void OpenReleasePage_OpensTheConfiguredHttpsPage()
    {
        var releases = new AppLinks(new Settings(new Dictionary<string, string> { ["App.ReleasesUrl"] = "https://code.test/kavro/releases" }),
            new Log(), url =>
            {
                opened.Add(url);
                // Answers false, unlike the shared opener, so the result below shows that the
                // opener's answer is passed on along with the address.
                return false;
            });

        Assert.Equal(new LinkOpening("https://code.test/kavro/releases", false), releases.OpenReleasePage());
        Assert.Equal(["https://code.test/kavro/releases"], opened);
    }
}
