/*
 * Drives the paid watermark from the editor in the store panel to the server and back into the
 * saved game. StoreOpen and Edit bring a BackendScreen to the point just before payment; the tests
 * then open the credit popup, press its confirm button and pump the app until the overlay is down.
 * RealServer shows the balance and the stored text, while CannedServer supplies refusals and
 * failures. An app learns of credits changed on the server by registering, so a test that tops up
 * a device opens and registers the app again before it spends. The font test stands apart and
 * needs no server.
 */
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Backend;

public class WatermarkTests
{
    /// <summary>
    /// Relative to the credit popup, creaditPupup, which Press receives together with this path.
    /// </summary>
    private const string ConfirmPath = "PopupDialog/BottomView/Button2";

    /// <summary>
    /// Registration has to come first, since the congratulation dialog is switched off after it and
    /// the store is opened last. The advanced second lets the panel change settle before a test
    /// touches the controls.
    /// </summary>
    private static BackendScreen StoreOpen(string baseUrl)
    {
        var app = new BackendScreen(baseUrl).Open();
        app.Registered();
        app.Helper.congDialog.SetActive(false);
        app.Ui.hideShowPanelUI("Home,Store");
        app.Host.Advance(1f);
        return app;
    }

    /// <summary>
    /// Only edits: nothing here pays or saves, so a caller can check both the preview and what a
    /// refused payment leaves behind.
    /// </summary>
    private static void Edit(BackendScreen app)
    {
        app.Ui.waterMarkInput.text = "Made by Kavro";
        // Invoked by hand, so that the edit reaches the listeners whether or not setting the text
        // notifies them.
        app.Ui.waterMarkInput.onValueChanged.Invoke("Made by Kavro");
        app.Ui.chooseWatermarkFont("Lobster");
        app.Ui.watermarkColorPicker.Find("Holder/ColorPicker")!.GetComponent<Kavro.Platform.UI.ColorPicker>()!.CurrentColor = Color.FromBytes(255, 0, 0, 255);
    }

    [Fact]
    public async Task PaidChange_StoresTheTextOnTheServer_Charges50_ClosesTheStore_AndIsRestoredByRegistration()
    {
        await using var server = await RealServer.StartAsync();
        using var app = StoreOpen(server.BaseUrl);
        // The 40 come on top of the 20 the device already has, which makes 60; the price of 50
        // then leaves the 10 asserted below.
        await server.ChangeAsync(app.Device, 40);
        // The balance was changed behind the app's back, so a second opening and registration
        // fetch it before the purchase.
        app.Open();
        app.Registered();
        app.Ui.hideShowPanelUI("Home,Store");
        app.Host.Advance(1f);
        Edit(app);
        Assert.Equal("#FF0000FF", app.Ui.gameSaver.WaterMark.color);
        Assert.Equal("Made by Kavro", app.Ui.waterMarkText.text);
        Assert.Equal("Lobster", app.Ui.waterMarkText.FontName);

        app.Ui.creditShow(GameHelper.WatermarkType);
        Assert.Equal("-50 Credits", app.Ui.creditsValText.text);
        app.Press(app.Ui.creaditPupup, ConfirmPath);

        // Both conditions are needed: the answer has been handled only when the store has closed
        // and the overlay is gone.
        Assert.True(app.Pump(() => !app.Ui.storeObj.ActiveSelf && !app.Ui.loaderUI.ActiveSelf));
        Assert.Equal(10, await server.BalanceAsync(app.Device));
        Assert.Equal("Made by Kavro", await server.WatermarkAsync(app.Device));
        Assert.Equal(10, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal("Made by Kavro", app.Prefs.GetString(GameHelper.WatermarkValueKey));
        // Loading again makes the next check read the saved record instead of the object edited in
        // memory.
        app.Ui.gameSaver.Load();
        var mark = app.Ui.gameSaver.WaterMark;
        Assert.Equal(("Made by Kavro", "Lobster", "#FF0000FF"), (mark.text, mark.font, mark.color));

        // A copy on the device that lost the text gets it back from the server at the next opening.
        mark.text = "";
        app.Ui.saveGame();
        app.Open();
        app.Registered();
        Assert.Equal("Made by Kavro", app.Ui.gameSaver.WaterMark.text);
        Assert.Equal("Made by Kavro", app.Ui.waterMarkText.text);
    }

    [Fact]
    public void EveryCatalogueFont_HasAFontFileOfItsOwn()
    {
        using var app = new AppHost();
        var fonts = app.Engine.Services.Get<FontLibrary>();

        // A name the library does not know becomes null here and fails in the check below, so
        // PathOf is asked only for known names.
        var files = UIManager.WatermarkFonts.Select(name => fonts.Contains(name) ? fonts.PathOf(name) : null).ToList();

        Assert.All(files, file => Assert.True(file != null && File.Exists(file), file));
        // Two names that share one file would pass the check above, but make the distinct count
        // smaller than the catalogue.
        Assert.Equal(UIManager.WatermarkFonts.Count, files.Distinct().Count());
    }

    [Fact]
    public async Task ServerKeptText_IsRestoredInASecondDataFolderWithTheSameDeviceIdentifier_FontAndColourStayPerFolder()
    {
        await using var server = await RealServer.StartAsync();
        var second = Path.Combine(Path.GetTempPath(), "kavro-test-" + Guid.NewGuid().ToString("N"));
        string device;
        using (var first = StoreOpen(server.BaseUrl))
        {
            device = first.Device;
            await server.ChangeAsync(device, 40);
            first.Open();
            first.Registered();
            first.Ui.hideShowPanelUI("Home,Store");
            first.Host.Advance(1f);
            Edit(first);
            first.Ui.creditShow(GameHelper.WatermarkType);
            first.Press(first.Ui.creaditPupup, ConfirmPath);
            Assert.True(first.Pump(() => !first.Ui.storeObj.ActiveSelf && !first.Ui.loaderUI.ActiveSelf));
            Assert.Equal("Made by Kavro", await server.WatermarkAsync(device));
            // The same installation moved to a new folder: only its identifier and its secret come along.
            Directory.CreateDirectory(second);
            // The preferences stay behind, which is why the second folder shows the default font
            // and colour while the text comes from the server.
            foreach (var kept in new[] { InstallationId.FileName, DeviceSecret.FileName })
                File.Copy(Path.Combine(first.DataFolder, kept), Path.Combine(second, kept));
        }

        using var app = new BackendScreen(server.BaseUrl, second).Open();
        app.Registered();

        Assert.Equal(device, app.Device);
        // The device is already known to the server, so registering it from the new folder brings
        // no welcome dialog.
        Assert.False(app.Helper.congDialog.ActiveSelf);
        Assert.Equal("Made by Kavro", app.Ui.waterMarkText.text);
        Assert.Equal("Made by Kavro", app.Prefs.GetString(GameHelper.WatermarkValueKey));
        app.Ui.gameSaver.Load();
        var mark = app.Ui.gameSaver.WaterMark;
        Assert.Equal(("Made by Kavro", "Brandon_med", "#ffffff"), (mark.text, mark.font, mark.color));
        Assert.Equal(10, app.Prefs.GetInt(UIManager.CreditKey));
    }

    [Theory]
    [InlineData("""{"status":"failed"}""", 200)]
    [InlineData("oops", 500)]
    public void RefusedOrUnansweredText_ChargesNothing_KeepsNothing_AndTakesTheOverlayDown(string body, int status)
    {
        using var server = new CannedServer("""{"status":"success","data":{"credits":60}}""");
        using var app = StoreOpen(server.BaseUrl);
        Edit(app);
        // Drops the requests made while opening, so that the counts below cover only what the
        // confirm button sends.
        while (server.Requests.TryDequeue(out _)) { }
        // Switched only now, because registration needed the successful answer with its 60
        // credits.
        server.Body = body;
        server.Status = status;

        app.Ui.creditShow(GameHelper.WatermarkType);
        app.Press(app.Ui.creaditPupup, ConfirmPath);

        // Waiting for a request as well keeps the pump from ending before the press has sent
        // anything.
        Assert.True(app.Pump(() => !server.Requests.IsEmpty && !app.Ui.loaderUI.ActiveSelf));
        // Leaves time for a wrongly sent charge to arrive before its absence is asserted.
        app.PumpFor(0.3);
        Assert.DoesNotContain(server.Requests, r => r.Body.Contains("type=AddRemoveCredit", StringComparison.Ordinal));
        Assert.Single(server.Requests, r => r.Body.Contains("type=SetWatermark", StringComparison.Ordinal));
        Assert.Equal(60, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.True(app.Ui.storeObj.ActiveSelf);
        // The edit still sits in memory; loading shows that the unpaid text never reached the
        // saved game.
        app.Ui.gameSaver.Load();
        Assert.Equal("", app.Ui.gameSaver.WaterMark.text);
    }
}
