/*
 * Checks the promotion banner from the downloaded list to the tap on its picture. Most tests put a
 * list on the routed server, write its address to the prefs under AdsUrlCopyKey and call Opening,
 * which opens the main screen and returns the id it promotes. Hit counts on the server then show
 * whether the list was downloaded or the kept copy used. The last two tests call the list reader
 * and the choice of the next entry directly, without a screen.
 */
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Backend;

/// <summary>The promotion banner: the list from its address, downloaded only when the address changes, the next entry each opening.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// One valid PNG serves all the entries, which are told apart by their application id.
    /// </summary>
    private static readonly byte[] Picture = ImageCodec.EncodePng(ImageData.Generate(60, 10, (_, _) => Color.White));
    private readonly RoutedServer server = new();
    private readonly BackendScreen screen;

    public CrossPromotionTests()
    {
        // The screen is only built here and opens in Opening, so a test can still set routes and
        // prefs first.
        screen = new BackendScreen(server.BaseUrl);
        foreach (var name in new[] { "a", "b", "c" }) server.Routes[$"/promo/{name}.png"] = Picture;
        // Registration is refused quietly, so no dialog covers the screen.
        server.Text(GameHelper.ApiPath, """{"status":"error"}""");
    }

    public void Dispose()
    {
        // The app goes first, so it is not left calling a server that has closed.
        screen.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The picture names are relative to the list's own address: a.png in /promo/list.json leads to
    /// /promo/a.png, which the constructor has routed.
    /// </summary>
    private static string List(params string[] names) =>
        "[" + string.Join(",", names.Select(n => $$"""{"img":"{{n}}.png","path":"com.promo.{{n}}"}""")) + "]";

    /// <summary>Opens the main screen and waits for its banner; the promoted id, or "" when no banner came.</summary>
    private string Opening()
    {
        screen.Open();
        // The result is ignored because no banner is a valid outcome; such an opening uses up the
        // full three seconds.
        screen.Pump(() => screen.Helper.adsContainnerObj.ActiveSelf, seconds: 3);
        return screen.Helper.adsContainnerObj.ActiveSelf ? screen.Helper.basePathApp : "";
    }

    [Fact]
    public void EachOpening_ShowsTheNextEntry_AndTheListIsDownloadedOnlyWhenItsAddressChanges()
    {
        server.Text("/promo/list.json", List("a", "b", "c"));
        screen.Prefs.SetString(GameHelper.AdsUrlCopyKey, server.BaseUrl + "/promo/list.json");

        Assert.Equal(["com.promo.a", "com.promo.b", "com.promo.c", "com.promo.a"], Enumerable.Range(0, 4).Select(_ => Opening()));
        Assert.Equal(1, server.HitsOf("/promo/list.json"));

        // A changed document at the same address is not fetched again.
        server.Text("/promo/list.json", List("c"));
        // The last entry shown was a, so the kept list of a, b, c gives b; a fresh download would
        // have given c, its only entry.
        Assert.Equal("com.promo.b", Opening());
        Assert.Equal(1, server.HitsOf("/promo/list.json"));

        server.Text("/promo/other.json", List("b", "c"));
        screen.Prefs.SetString(GameHelper.AdsUrlCopyKey, server.BaseUrl + "/promo/other.json");
        // The turn carries over to the new list: b was shown last, so b, c continues with c and
        // then wraps to b.
        Assert.Equal("com.promo.c", Opening());
        Assert.Equal("com.promo.b", Opening());
        Assert.Equal(1, server.HitsOf("/promo/other.json"));
        // AdsUrlKey records the address the kept list came from, which is what a new address is
        // compared with.
        Assert.Equal(server.BaseUrl + "/promo/other.json", screen.Prefs.GetString(GameHelper.AdsUrlKey));
    }

    /// <summary>
    /// An HTML page and a lone JSON object both fail to be a list. Nothing is stored for them, so
    /// the same address is fetched a second time, unlike after a good list.
    /// </summary>
    [Theory]
    [InlineData("<html>Not found</html>")]
    [InlineData("""{"img":"a.png","path":"com.promo.a"}""")]
    public void AListThatIsNoList_IsNotKept_AndIsAskedForAgainAtTheNextOpening(string document)
    {
        server.Text("/promo/list.json", document);
        screen.Prefs.SetString(GameHelper.AdsUrlCopyKey, server.BaseUrl + "/promo/list.json");

        Assert.Equal("", Opening());
        Assert.True(screen.Pump(() => server.HitsOf("/promo/list.json") == 1));
        Assert.Equal("", screen.Prefs.GetString(PromotionBanner.AdsDataKey));

        server.Text("/promo/list.json", List("a"));
        Assert.Equal("com.promo.a", Opening());
        Assert.Equal(2, server.HitsOf("/promo/list.json"));
    }

    [Theory]
    [InlineData("false")]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void NoPromotionAddress_NoBannerAndNoDownload(string address)
    {
        screen.Prefs.SetString(GameHelper.AdsUrlCopyKey, address);

        Assert.Equal("", Opening());
        // Only paths under /promo/ are looked at, since the registration calls the server in every
        // case.
        Assert.DoesNotContain(server.Hits.Keys, k => k.StartsWith("/promo/", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBanner_HidesUnderTheStore_AndATapOpensTheStorePageOfItsId()
    {
        server.Text("/promo/list.json", List("b"));
        screen.Prefs.SetString(GameHelper.AdsUrlCopyKey, server.BaseUrl + "/promo/list.json");
        Assert.Equal("com.promo.b", Opening());
        var banner = screen.Helper.adsContainnerObj;

        screen.Ui.hideShowPanelUI("Home," + UIManager.StorePanel);
        Assert.False(banner.ActiveSelf);
        screen.Ui.hideShowPanelUI(UIManager.StorePanel + "," + UIManager.NoPanel);
        Assert.True(banner.ActiveSelf);
        Assert.True(screen.Pump(() => !screen.Ui.storeObj.ActiveSelf), "the Store did not close");
        // The press goes through real input at a screen position, so the Store and the busy
        // overlay must be gone first.
        screen.Registered();

        screen.Press(banner, "Picture");
        // Nothing on the test machine opens it: the address dialog shows what would have opened.
        Assert.True(screen.Pump(() => screen.Ui.addressDialog.Address.Length > 0));
        // The expected address comes from the same link service, so the test does not fix its
        // format.
        Assert.Equal(screen.Engine.Services.Get<AppLinks>().OpenStorePage("com.promo.b")!.Address, screen.Ui.addressDialog.Address);
    }

    [Theory]
    [InlineData("not json", null, 1)]
    [InlineData("""{"img":"a.png","path":"com.promo.a"}""", null, 1)]
    [InlineData("[]", "", 0)]
    [InlineData("""[{"img":"a.png","path":"com.promo.a"}]""", "http://h.test/p/a.png com.promo.a", 0)]
    [InlineData("""[{"img":"/x/b.png","path":"com.promo.b"},{"img":"https://cdn.test/c.png","path":"com.promo.c"}]""",
        "http://h.test/x/b.png com.promo.b;https://cdn.test/c.png com.promo.c", 0)]
    [InlineData("""[{"img":5,"path":"com.promo.a"},{"img":"a.png","path":"not an id"},{"img":"a.png"},"a",null,""" +
                """{"img":"javascript:alert(1)","path":"com.promo.a"},{"img":"ftp://h.test/a.png","path":"com.promo.a"},""" +
                """{"img":"b.png","path":"com.promo.b"}]""", "http://h.test/p/b.png com.promo.b", 7)]
    public void ReadPromotionList_KeepsOnlyEntriesWithAPictureAddressAndAnApplicationId(string document, string? expected, int logLines)
    {
        var logged = new List<string>();

        var list = PromotionBanner.ReadList(document, "http://h.test/p/list.json", logged.Add);

        Assert.Equal(expected, list == null ? null : string.Join(";", list.Select(e => e.img + " " + e.path)));
        Assert.Equal(logLines, logged.Count);
    }

    /// <summary>
    /// The choice goes by path, not by position: after a, the list a,a,b gives b, and b,a,a wraps
    /// round to b. An unknown or missing last path starts at the first entry, a single entry
    /// follows itself, and an empty list gives null.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "", "a")]
    [InlineData("a,b,c", "a", "b")]
    [InlineData("a,b,c", "c", "a")]
    [InlineData("a,b,c", "gone", "a")]
    [InlineData("a,a,b", "a", "b")]
    [InlineData("b,a,a", "a", "b")]
    [InlineData("a", "a", "a")]
    [InlineData("", "a", null)]
    public void NextPromotion_IsTheNextOtherEntry_WrappingToTheFirst(string paths, string last, string? expected)
    {
        // Dropping empty parts makes the blank case a list without entries, not one entry with a
        // blank path.
        var list = paths.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => new GameHelper.AdsModel { path = p }).ToList();

        Assert.Equal(expected, UIManager.NextPromotion(list, last)?.path);
    }
}
