/*
 * Follows a device's registration from the opening of the main screen to its traces in the
 * preferences, the credit labels, the watermark and the dialogs. Tests about balances or secrets
 * that must live on between openings run against RealServer; those about one particular reply use
 * CannedServer, with a body from Reply or written in place. A test seeds preferences or the
 * network state before Open, then calls Registered before it reads the outcome. Values such as 7,
 * 17 or "kept" are chosen to differ from what a fresh registration would write.
 */
using Kavro.App.Backend;
using Kavro.App.MainScreen;

namespace Kavro.App.Tests.Backend;

public class RegistrationTests
{
    /// <summary>
    /// The arguments are raw JSON, put in without quotes: "true" becomes a boolean, while a string
    /// must bring its own quotes, as the default of fUpdate does. With three dollar signs only
    /// triple braces are filled in, so the closing braces of the JSON stay as they are.
    /// </summary>
    private static string Reply(string registered = "false", string fUpdate = "\"false\"", string watermark = "null") =>
        $$$"""{"status":"success","data":{"registered":{{{registered}}},"credits":20,"notification":4,"version":1.5,"fUpdate":{{{fUpdate}}},"watermark":{{{watermark}}}}}""";

    [Fact]
    public async Task FirstLaunch_RegistersWithTheServer_WelcomesWith20Credits_AndQuietlyOnTheNextOpening()
    {
        await using var server = await RealServer.StartAsync();
        using var app = new BackendScreen(server.BaseUrl).Open();
        // The loader is up as soon as the screen opens, before the reply has been handled.
        Assert.True(app.Ui.loaderUI.ActiveSelf);
        app.Registered();

        Assert.True(app.Helper.congDialog.ActiveSelf);
        Assert.Equal("20 Credits", app.Helper.congDialogTxt.text);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(1, app.Prefs.GetInt(GameHelper.FirstOpenKey));
        Assert.Equal("20", app.Helper.creditsTxt!.text);
        Assert.Equal("20", app.Helper.creditsTxt2!.text);
        Assert.Equal(20, await server.BalanceAsync(app.Device));
        Assert.Equal(app.Device, app.Engine.Services.Get<Platform.Services.DeviceFacts>().DeviceUniqueIdentifier);

        // Changed on the server alone, so the 17 seen after the second opening (20 - 3) must come
        // from a new reply and not from the stored 20.
        await server.ChangeAsync(app.Device, -3);
        app.Open();
        app.Registered();
        Assert.False(app.Helper.congDialog.ActiveSelf);
        Assert.Equal(17, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal("17", app.Helper.creditsTxt!.text);
    }

    /// <summary>
    /// The value is compared as text and with its case: a JSON true turns into "True" and matches,
    /// as does the string "True", but the string "true" and the number 1 do not.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("\"True\"", true)]
    [InlineData("\"true\"", false)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    public void Registered_ShowsTheWelcomeOnlyForTheReplyTextTrue(string registered, bool welcomed)
    {
        using var server = new CannedServer(Reply(registered));
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();

        Assert.Equal(welcomed, app.Helper.congDialog.ActiveSelf);
        // The balance is taken in each row, which shows that a missing welcome does not mean the
        // reply was refused.
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
    }

    /// <summary>
    /// A JSON boolean is stored with a capital, as .NET writes it, while a string is stored
    /// unchanged. Code that reads ForceUpdateKey therefore meets both "True" and "true".
    /// </summary>
    [Theory]
    [InlineData("true", "True")]
    [InlineData("\"true\"", "true")]
    [InlineData("false", "False")]
    public void Registration_StoresTheReplyTextOfFUpdate_AndTheNotificationCount(string fUpdate, string stored)
    {
        using var server = new CannedServer(Reply(fUpdate: fUpdate));
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();

        Assert.Equal(stored, app.Prefs.GetString(GameHelper.ForceUpdateKey));
        Assert.Equal(4, app.Prefs.GetInt(GameHelper.NotificationCountKey));
    }

    /// <summary>
    /// An empty watermark is a value: it replaces the text and sets the flag to 1. Only null leaves
    /// the text and the flag alone.
    /// </summary>
    [Theory]
    [InlineData("\"\"", "", 1)]
    [InlineData("\"Made by Ana\"", "Made by Ana", 1)]
    [InlineData("null", "kept", 0)]
    public void Registration_RestoresTheWatermark_UnlessItIsNull(string watermark, string text, int flag)
    {
        using var server = new CannedServer(Reply(watermark: watermark));
        using var app = new BackendScreen(server.BaseUrl).Open();
        // Set after Open and before the reply is handled, so the null row can show that the text
        // survives.
        app.Ui.gameSaver.WaterMark.text = "kept";
        app.Registered();

        Assert.Equal(text, app.Ui.gameSaver.WaterMark.text);
        Assert.Equal(flag, app.Prefs.GetInt(GameHelper.WatermarkFlagKey));
        if (flag == 1)
        {
            Assert.Equal(text, app.Prefs.GetString(GameHelper.WatermarkValueKey));
            // Loading the game saver afterwards must not undo the watermark that the reply
            // brought.
            app.Ui.gameSaver.Load();
            Assert.Equal(text, app.Ui.gameSaver.WaterMark.text);
        }
    }

    /// <summary>
    /// The second body reports success and registered true, but its credits are not a number.
    /// Without a balance the rest of the reply is not used either: no welcome, no first-open mark
    /// and no fUpdate copy.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"error","message":"request not authorised"}""")]
    [InlineData("""{"status":"success","data":{"registered":true,"credits":"lots","notification":1,"version":1.5,"fUpdate":false,"watermark":null}}""")]
    public void Refusal_OrAReplyWithoutABalance_WritesNothing_AndShowsNothing(string body)
    {
        using var server = new CannedServer(body);
        using var app = new BackendScreen(server.BaseUrl);
        app.Prefs.SetInt(UIManager.CreditKey, 7);
        app.Open().Registered();

        Assert.Equal(7, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(0, app.Prefs.GetInt(GameHelper.FirstOpenKey));
        Assert.False(app.Prefs.HasKey(GameHelper.ForceUpdateKey));
        Assert.False(app.Helper.congDialog.ActiveSelf);
        Assert.False(app.Helper.internetCheckDialogFirst.ActiveSelf);
    }

    /// <summary>
    /// The dialog needs both conditions: this exact refusal and no secret on the device. With a
    /// secret held, or with another message, the refusal stays silent.
    /// </summary>
    [Theory]
    [InlineData("request not authorised", false, true)]
    [InlineData("request not authorised", true, false)]
    [InlineData("unknown request type", false, false)]
    public void NotAuthorised_WithoutASecret_SaysHowToGetBackIn_OnceAndWritesNothing(string message, bool holdsSecret, bool told)
    {
        using var server = new CannedServer($$"""{"status":"error","message":"{{message}}"}""");
        using var app = new BackendScreen(server.BaseUrl);
        // Kept before Open, so the secret is already there when the registration is sent.
        if (holdsSecret) app.Engine.Services.Get<DeviceSecret>().Keep(new string('a', 64));
        app.Prefs.SetInt(UIManager.CreditKey, 7);
        app.Open().Registered();
        // Gives a dialog time to appear, so that its absence in the silent rows means something.
        app.PumpFor(0.3);

        var dialog = app.Ui.messageDialog;
        Assert.Equal(told, dialog.Popup.ActiveSelf);
        if (told)
        {
            Assert.Equal(DeviceRegistration.SecretLostTitle, dialog.Title);
            Assert.Contains($"./kavro server admin devices reset-secret {app.Device}", dialog.Message);
            // Once closed, the dialog has to stay closed while the screen runs on; the single
            // request checked below shows that no retry was sent either.
            dialog.Popup.SetActive(false);
            app.PumpFor(0.3);
            Assert.False(dialog.Popup.ActiveSelf);
        }
        Assert.Single(server.Requests);
        Assert.Equal(7, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.False(app.Helper.congDialog.ActiveSelf);
        Assert.False(app.Helper.internetCheckDialogFirst.ActiveSelf);
    }

    /// <summary>
    /// The server issued a secret that it has not yet seen in use, so it may hand a new one to the
    /// same device id. The balance stays at 20, which shows that the account was found again and
    /// not credited twice.
    /// </summary>
    [Fact]
    public async Task AFirstRegistrationWhoseReplyWasNeverKept_NextOpeningGetsANewSecretAndItsCredits_NoLockOut()
    {
        await using var server = await RealServer.StartAsync();
        var second = Path.Combine(Path.GetTempPath(), "kavro-test-" + Guid.NewGuid().ToString("N"));
        string device;
        // The block ends the first screen before the second one opens with the same device id; the
        // copy has to be made inside it, while the first data folder is still in use.
        using (var first = new BackendScreen(server.BaseUrl).Open())
        {
            first.Registered();
            device = first.Device;
            // Closed before anything of the reply was kept: the folder holds the device id alone, and the
            // server's secret has signed nothing yet.
            Directory.CreateDirectory(second);
            File.Copy(Path.Combine(first.DataFolder, InstallationId.FileName), Path.Combine(second, InstallationId.FileName));
        }

        using var app = new BackendScreen(server.BaseUrl, second).Open();
        app.Registered();
        Assert.Equal(device, app.Device);
        Assert.False(app.Ui.messageDialog.Popup.ActiveSelf);
        Assert.True(app.Engine.Services.Get<DeviceSecret>().IsHeld);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));

        // The next opening signs with the new secret.
        app.Open();
        app.Registered();
        Assert.False(app.Ui.messageDialog.Popup.ActiveSelf);
        Assert.Equal("20", app.Helper.creditsTxt!.text);
        Assert.Equal(20, await server.BalanceAsync(device));
    }

    /// <summary>
    /// Differs from the test before it in one step: the first folder opens twice, and the second
    /// request is signed. From then on the server refuses this device without its secret, until
    /// ResetSecretAsync clears the way for a new one.
    /// </summary>
    [Fact]
    public async Task AFolderThatLostTheSecret_IsToldHowToGetBackIn_AndAfterTheOperatorsResetRegistersWithItsCredits()
    {
        await using var server = await RealServer.StartAsync();
        var second = Path.Combine(Path.GetTempPath(), "kavro-test-" + Guid.NewGuid().ToString("N"));
        string device;
        using (var first = new BackendScreen(server.BaseUrl).Open())
        {
            first.Registered();
            device = first.Device;
            Assert.True(first.Engine.Services.Get<DeviceSecret>().IsHeld);
            // The next opening signs with the secret, which confirms it.
            first.Open();
            first.Registered();
            // A copy of the folder made without its secret.
            Directory.CreateDirectory(second);
            File.Copy(Path.Combine(first.DataFolder, InstallationId.FileName), Path.Combine(second, InstallationId.FileName));
        }
        // Makes the balance 17, so that the account's own credits can be told from the 20 of a new
        // one.
        await server.ChangeAsync(device, -3);

        using var app = new BackendScreen(server.BaseUrl, second).Open();
        app.Registered();
        // The dialog may come up after Registered has returned, so the test pumps until it shows.
        Assert.True(app.Pump(() => app.Ui.messageDialog.Popup.ActiveSelf));
        Assert.Equal(DeviceRegistration.SecretLostTitle, app.Ui.messageDialog.Title);
        Assert.Equal(0, app.Prefs.GetInt(UIManager.CreditKey));

        Assert.True(await server.ResetSecretAsync(device));
        // Closed by hand, so that the check after the next opening proves it was not raised again.
        app.Ui.messageDialog.Popup.SetActive(false);
        app.Open();
        app.Registered();

        Assert.Equal(device, app.Device);
        Assert.True(app.Engine.Services.Get<DeviceSecret>().IsHeld);
        // The device was registered before, so getting back in brings no welcome.
        Assert.False(app.Helper.congDialog.ActiveSelf);
        Assert.False(app.Ui.messageDialog.Popup.ActiveSelf);
        Assert.Equal(17, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(17, await server.BalanceAsync(device));
    }

    /// <summary>
    /// A missing notification count is not read as zero: the 3 stored beforehand stays, while the
    /// balance, the welcome and the watermark are still taken.
    /// </summary>
    [Fact]
    public void ReplyWithABalanceButNoNotificationCount_IsReadForWhatIsThere()
    {
        using var server = new CannedServer("""{"status":"success","data":{"registered":true,"credits":20,"version":1.5,"fUpdate":"false","watermark":"Ana"}}""");
        using var app = new BackendScreen(server.BaseUrl);
        app.Prefs.SetInt(GameHelper.NotificationCountKey, 3);
        app.Open().Registered();

        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal("20", app.Helper.creditsTxt!.text);
        Assert.True(app.Helper.congDialog.ActiveSelf);
        Assert.Equal(1, app.Prefs.GetInt(GameHelper.FirstOpenKey));
        Assert.Equal("Ana", app.Ui.gameSaver.WaterMark.text);
        Assert.Equal(3, app.Prefs.GetInt(GameHelper.NotificationCountKey));
    }

    /// <summary>
    /// The server is started only to get its port and then stopped, so the screen has an address
    /// where nothing answers. RestartAsync comes back on that same port, which lets the dialog's
    /// own button succeed without a new address.
    /// </summary>
    [Fact]
    public async Task ServerDown_ShowsTheNoConnectionDialog_AndItsRetryRegistersOnceTheServerIsBack()
    {
        await using var server = await RealServer.StartAsync();
        await server.StopAsync();
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        Assert.True(app.Helper.internetCheckDialogFirst.ActiveSelf);
        Assert.Equal(0, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(0, app.Prefs.GetInt(GameHelper.FirstOpenKey));

        await server.RestartAsync();
        app.Press(app.Helper.internetCheckDialogFirst, "PopupDialog/BottomView/Button2");
        app.Registered();

        // The dialog may close a little after the registration is handled, so this waits for it.
        Assert.True(app.Pump(() => !app.Helper.internetCheckDialogFirst.ActiveSelf));
        Assert.True(app.Helper.congDialog.ActiveSelf);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(20, await server.BalanceAsync(app.Device));
    }

    /// <summary>
    /// With the network reported as gone, the dialog shows straight after Open and no request is
    /// tried, not even by a retry. The first request goes out on the retry after IsReachable turns
    /// true, which is why the server ends with exactly one.
    /// </summary>
    [Fact]
    public void Unreachable_ShowsTheDialogAtOnce_AndRetryOnlyReshowsIt_UntilTheNetworkIsBack()
    {
        using var server = new CannedServer(Reply("true"));
        using var app = new BackendScreen(server.BaseUrl);
        app.Network.IsReachable = false;
        app.Open();
        Assert.True(app.Helper.internetCheckDialogFirst.ActiveSelf);

        app.Helper.retryInternet(true);
        app.PumpFor(0.5);
        Assert.True(app.Helper.internetCheckDialogFirst.ActiveSelf);
        Assert.Empty(server.Requests);

        app.Network.IsReachable = true;
        app.Helper.retryInternet(true);
        app.Registered();
        Assert.Single(server.Requests);
        Assert.True(app.Helper.congDialog.ActiveSelf);
    }

    /// <summary>
    /// Passing false to retryInternet is for internetCheckDialog, which only waits for the network.
    /// The one request counted at the end is the registration at the top; retryInternet(true) would
    /// have registered.
    /// </summary>
    [Fact]
    public void RetryOfTheLaterDialog_ClosesItOnceTheNetworkIsBack_WithoutARequest()
    {
        using var server = new CannedServer(Reply());
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Network.IsReachable = false;
        // Raised by hand, since only its retry is under test.
        app.Helper.internetCheckDialog.SetActive(true);

        app.Helper.retryInternet(false);
        app.PumpFor(0.3);
        Assert.True(app.Helper.internetCheckDialog.ActiveSelf);

        app.Network.IsReachable = true;
        app.Helper.retryInternet(false);
        Assert.True(app.Pump(() => !app.Helper.internetCheckDialog.ActiveSelf));
        Assert.Single(server.Requests);
    }
}
