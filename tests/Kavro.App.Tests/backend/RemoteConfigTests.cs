/*
 * Checks how remote settings reach the screen in two stages. Start runs the start-up scene, which
 * fetches the document and copies its values into the preferences; the main screen then acts on
 * those copies. Tests that call Open write the copies themselves and so cover the second stage
 * alone. UpdateCheck.Choose, which compares the versions, is also tested directly.
 */
using Kavro.App.Backend;

namespace Kavro.App.Tests.Backend;

/// <summary>Remote settings from the server's document: copied at start-up, applied by the main screen, and the update check.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test row, so routes and preferences do not
    /// carry over from one row to the next.
    /// </summary>
    private readonly RoutedServer server = new();
    private readonly BackendScreen screen;

    public RemoteConfigTests()
    {
        screen = new BackendScreen(server.BaseUrl);
        // Registration is refused quietly, so no dialog covers the screen.
        server.Text(GameHelper.ApiPath, """{"status":"error"}""");
    }

    /// <summary>
    /// The screen goes first, so that it is not left running against a closed server.
    /// </summary>
    public void Dispose()
    {
        screen.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// A version is one decimal number, not a list of parts: 1.10 equals 1.1 and is older than 1.9,
    /// and 1.50 equals 1.5. A second dot, a comma, a sign, a suffix or no text at all makes the
    /// comparison Unreadable, on either side. The forced flag matters only once the newest version
    /// is the greater one.
    /// </summary>
    [Theory]
    [InlineData("2.0", "1.5", false, UpdateChoice.Optional)]
    [InlineData("2.0", "1.5", true, UpdateChoice.Forced)]
    [InlineData("2", "1.5", true, UpdateChoice.Forced)]
    [InlineData("1.5", "1.5", true, UpdateChoice.NoUpdate)]
    [InlineData("1.50", "1.5", false, UpdateChoice.NoUpdate)]
    [InlineData("1.4", "1.5", false, UpdateChoice.NoUpdate)]
    [InlineData("1.10", "1.9", false, UpdateChoice.NoUpdate)]
    [InlineData("1.9", "1.10", false, UpdateChoice.Optional)]
    [InlineData("1.6.1", "1.5", false, UpdateChoice.Unreadable)]
    [InlineData("1,6", "1.5", false, UpdateChoice.Unreadable)]
    [InlineData("-2", "1.5", false, UpdateChoice.Unreadable)]
    [InlineData("", "1.5", true, UpdateChoice.Unreadable)]
    [InlineData(null, "1.5", true, UpdateChoice.Unreadable)]
    [InlineData("2.0", "1.5-beta", false, UpdateChoice.Unreadable)]
    public void Choose_ComparesSingleDecimalNumbers(string? newest, string own, bool forced, UpdateChoice expected) =>
        Assert.Equal(expected, UpdateCheck.Choose(newest, own, forced));

    private const string OldBaseApi = """{"use":"false"}""";
    private const string OldForceUpdate = """{"update":"false","version":"1.0"}""";

    /// <summary>
    /// A missing key and a wrong value differ: the first resets the copy to its default, the second
    /// leaves the old copy. The ForceUpdate object without a version also leaves its copy.
    /// </summary>
    [Theory]
    // Not a settings document at all: every copy stays.
    [InlineData("<html>Bad gateway</html>", OldBaseApi, "True", OldForceUpdate, "false")]
    [InlineData("[1, 2]", OldBaseApi, "True", OldForceUpdate, "false")]
    // Each value of the wrong type keeps its own copy; the others are taken.
    [InlineData("""{"BaseApi":5,"ServerError":"yes","ForceUpdate":{"update":"true"},"AdsUrl":["x"]}""", OldBaseApi, "True", OldForceUpdate, "false")]
    [InlineData("""{"BaseApi":null,"ServerError":false,"AdsUrl":"/promo/list.json"}""", OldBaseApi, "False", "", "{base}/promo/list.json")]
    [InlineData("""{"AdsUrl":"https://promo.test/list.json"}""", "", "False", "", "https://promo.test/list.json")]
    // Keys the document lacks take their defaults.
    [InlineData("{}", "", "False", "", "")]
    public void TheStartupScene_CopiesOnlyValuesOfTheRightType(string document, string baseApi, string serverError, string forceUpdate, string adsUrl)
    {
        // The old copies differ from the defaults, so each row can tell a kept value from a reset
        // one.
        screen.Prefs.SetString(GameHelper.BaseApiCopyKey, OldBaseApi);
        screen.Prefs.SetString(GameHelper.ServerErrorCopyKey, "True");
        screen.Prefs.SetString(GameHelper.ForceUpdateCopyKey, OldForceUpdate);
        screen.Prefs.SetString(GameHelper.AdsUrlCopyKey, "false");
        server.Text(GameHelper.RemoteSettingsPath, document);

        screen.Start();

        // The server's port is known only at run time and attribute arguments must be constants,
        // so the rows write {base} for its address. A relative AdsUrl is expected to be completed
        // with it.
        Assert.Equal([baseApi, serverError, forceUpdate, adsUrl.Replace("{base}", server.BaseUrl)],
            new[] { GameHelper.BaseApiCopyKey, GameHelper.ServerErrorCopyKey, GameHelper.ForceUpdateCopyKey, GameHelper.AdsUrlCopyKey }
                .Select(k => screen.Prefs.GetString(k)));
        // What was copied is applied at this very opening.
        Assert.Equal(serverError == "True", screen.Helper.ServerErrorDialog.ActiveSelf);
    }

    private const string OldServer = "http://127.0.0.1:9/raririda/api/index.php";

    /// <summary>
    /// There are three outcomes. A true "use", in upper or lower case, with a plain http or https
    /// address replaces the override; a false one clears it; anything else, such as another scheme,
    /// a user name in the address or unreadable text, leaves OldServer in place.
    /// </summary>
    [Theory]
    [InlineData("""{"use":"true","basepath":"http://127.0.0.1:7/raririda/api/index.php"}""", "http://127.0.0.1:7/raririda/api/index.php")]
    [InlineData("""{"use":"TRUE","basepath":"https://kavro.test/raririda/api/index.php"}""", "https://kavro.test/raririda/api/index.php")]
    [InlineData("""{"use":false,"basepath":"https://kavro.test/"}""", "")]
    [InlineData("""{"use":"true","basepath":"file:///etc/passwd"}""", OldServer)]
    [InlineData("""{"use":"true","basepath":"javascript:alert(1)"}""", OldServer)]
    [InlineData("""{"use":"true","basepath":"https://user:pw@kavro.test/"}""", OldServer)]
    [InlineData("""{"use":"true"}""", OldServer)]
    [InlineData("""{"use":"maybe","basepath":"https://kavro.test/"}""", OldServer)]
    [InlineData("""["use"]""", OldServer)]
    [InlineData("not json", OldServer)]
    [InlineData("", OldServer)]
    public void TheServerOverride_TakesOnlyHttpAddresses(string baseApi, string expected)
    {
        screen.Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, OldServer);
        screen.Prefs.SetString(GameHelper.BaseApiCopyKey, baseApi);

        screen.Open();

        Assert.Equal(expected, screen.Prefs.GetString(GameHelper.Constants.FORCE_SERVER_URL));
    }

    /// <summary>
    /// The forced dialog gives way to the gallery and returns when the gallery closes, so the user
    /// can reach saved work but cannot get past the update.
    /// </summary>
    [Fact]
    public void AForcedUpdate_LeavesTheGalleryOpen_AndComesBackAfterIt()
    {
        screen.Prefs.SetString(GameHelper.ForceUpdateCopyKey, """{"update":"true","version":"9.0"}""");

        screen.Open();
        var forced = screen.Helper.forceUpdateDialog;
        Assert.True(forced.ActiveSelf);
        Assert.False(screen.Helper.appUpdater.ActiveSelf);
        Assert.Equal(9f, screen.Prefs.GetFloat(UpdateCheck.AppVersionKey));

        screen.Press(forced, "PopupDialog/BottomView/Button");
        var gallery = screen.Ui.mainCanvas.Find("Gallery")!;
        Assert.True(screen.Pump(() => gallery.ActiveSelf && !forced.ActiveSelf), "the gallery did not open past the dialog");
        // Runs on for a while, because the dialog must not come back while the gallery is still
        // open.
        screen.PumpFor(0.5);
        Assert.False(forced.ActiveSelf);

        screen.Press(gallery, "BackBtn");
        Assert.True(screen.Pump(() => forced.ActiveSelf), "the forced dialog did not come back after the gallery");
    }

    /// <summary>
    /// In the first row 9.0 is newer, and Choose without force would answer Optional, but a remote
    /// "update" of false shows neither dialog. The other rows lack a newer version, a readable one,
    /// the "update" key or the object itself.
    /// </summary>
    [Theory]
    [InlineData("""{"update":"false","version":"9.0"}""")]
    [InlineData("""{"update":"true","version":"1.5"}""")]
    [InlineData("""{"update":"true","version":"nine"}""")]
    [InlineData("""{"version":"9.0"}""")]
    [InlineData("9.0")]
    public void ARemoteUpdateThatAsksForNothingNewerShowsNoDialog(string forceUpdate)
    {
        screen.Prefs.SetString(GameHelper.ForceUpdateCopyKey, forceUpdate);

        screen.Open();

        Assert.False(screen.Helper.forceUpdateDialog.ActiveSelf);
        Assert.False(screen.Helper.appUpdater.ActiveSelf);
    }
}
