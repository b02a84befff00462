using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.Tests.Backend;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>The paid save against a real server: a charge the server accepted is never lost, nor paid twice.</summary>
public sealed class PaidSaveTests
{
    [Fact]
    public async Task ACopyFailingAfterTheCharge_SaysSo_KeepsTheRecording_AndSaveAgainDoesNotPayAgain()
    {
        await using var server = await RealServer.StartAsync();
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        var d = OpenScene(app);
        File.WriteAllText(Utilty.getAppDataDir() + "/" + GameManagerHelper.LastImageName + ".png", "the last picture");
        // A file where the gallery's folder belongs: the copy cannot be made.
        File.WriteAllText(Utilty.getAppDataDir() + "/" + Utilty.VideoFolder, "in the way");

        d.recorderBtn!.IsOn = true;
        Assert.True(app.Pump(() => d.clock!.Seconds >= 1));
        d.recorderBtn.IsOn = false;
        Assert.True(app.Pump(() => d.saveAgainBtn!.ActiveSelf, 30), string.Join(" | ", app.Engine.Log.Recent.TakeLast(4)));

        Assert.Contains("paid for but could not be put into the gallery", d.recordingNotice!.text, StringComparison.Ordinal);
        Assert.Single(await server.LedgerAsync(app.Device), e => e.Amount == -GameManagerHelper.SaveVideoCost);
        // The recording stays for another try.
        Assert.Single(Directory.GetFiles(Path.Combine(Utilty.getAppDataDir(), GameManagerHelper.RecordingFolder), "*.mp4"));

        File.Delete(Utilty.getAppDataDir() + "/" + Utilty.VideoFolder);
        d.saveAgain();
        Assert.True(app.Pump(() => !d.saveAgainBtn!.ActiveSelf, 30));

        Assert.Equal(PaidSave.SavedText, d.takeOutcome!.text);
        Assert.Single(Directory.GetFiles(Utilty.getVideoPath(), "file_*.mp4"));
        Assert.Single(Directory.GetFiles(Utilty.getImagePath(), "file_*.png"));
        var ledger = await server.LedgerAsync(app.Device);
        Assert.Single(ledger, e => e.Amount == -GameManagerHelper.SaveVideoCost);
        Assert.Equal(ledger[^1].BalanceAfter, d.getCredit());
    }

    /// <summary>
    /// Every STOP says on the player panel what became of its take, nothing of an earlier one: a saved
    /// take is moved into the gallery (no copy stays in the recordings), one without credits stays
    /// there with its picture, as the unsaved take the gallery lists.
    /// </summary>
    [Fact]
    public async Task EveryStop_SaysWhatBecameOfItsTake_ASavedOneIsMovedNotCopied_AndOneWithoutCreditsWaitsAsAnUnsavedTake()
    {
        await using var server = await RealServer.StartAsync();
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        var d = OpenScene(app);
        app.Engine.Services.Set<ISnapshotSource>(new GreySnapshot());
        (d.videoWidth, d.videoHeight) = (320, 180);
        var takes = Path.Combine(Utilty.getAppDataDir(), GameManagerHelper.RecordingFolder);
        void Click(GameObject target) => app.Host.Click(UiLayout.ScreenRect(target.RectTransform!).Center);

        Click(d.recorderBtn!.GameObject);
        Assert.True(app.Pump(() => d.clock?.Seconds >= 1));
        Click(d.recorderBtn.GameObject);
        Assert.True(app.Pump(() => d.takeOutcome!.text == PaidSave.SavedText, 30),
            string.Join(" | ", app.Engine.Log.Recent.TakeLast(5)));
        var video = Assert.Single(Directory.GetFiles(Utilty.getVideoPath(), "file_*.mp4"));
        Assert.Empty(Directory.GetFiles(takes));
        // The finish is reported a frame after the save may have moved the take: the player plays it from the gallery.
        Assert.True(app.Pump(() => d.recordedVideoPath == video), $"the player panel plays {d.recordedVideoPath}");
        // Saved, it can go to Kavro's editor, which comes back here.
        d.editVideo();
        Assert.Equal([video], d.sharePanel!.Item.Edit!.Videos);
        Assert.Equal(ShootingScene.Name, d.sharePanel.Item.Edit.ReturnScene);
        d.sharePanel.Popup.SetActive(false);

        app.Prefs.SetInt(UIManager.CreditKey, 4);
        d.fullScreenPlayer!.GameObject.SetActive(false);
        Click(d.videoPlayer!.Find("PopupDialog/CloseBtn")!);
        app.Host.Step();
        Click(d.recorderBtn.GameObject);
        Assert.True(app.Pump(() => d.clock?.Seconds >= 1));
        Click(d.recorderBtn.GameObject);
        Assert.Equal(PaidSave.TooFewCreditsText + PaidSave.UnsavedHint, d.takeOutcome!.text);
        Assert.True(d.playerBuyBtn!.ActiveSelf);

        Assert.True(app.Pump(() => UnsavedTakes.List(takes).Count == 1, 30));
        Assert.True(File.Exists(UnsavedTakes.PictureOf(UnsavedTakes.List(takes)[0])));
        // Unsaved, it goes to other editors only: Kavro's exports are free because the save was paid.
        Assert.True(app.Pump(() => d.recordedVideoPath == UnsavedTakes.List(takes)[0]), $"the player panel has {d.recordedVideoPath}");
        d.editVideo();
        Assert.Equal((UnsavedTakes.List(takes)[0], null), (d.sharePanel.Item.FilePath, d.sharePanel.Item.Edit));
        Assert.Single(Directory.GetFiles(Utilty.getVideoPath(), "file_*.mp4"));
        Assert.Single(await server.LedgerAsync(app.Device), e => e.Amount == -GameManagerHelper.SaveVideoCost);
    }

    // The shooting scene after the main screen registered the device, with a test stage for its place.
    private static GameManagerHelper OpenScene(BackendScreen app)
    {
        app.Engine.Resources.RegisterTemplate(ShootingEnvironments.TemplatePath("Christmas"), TestEnvironment.Builder(10, 12f));
        var saver = app.Engine.Scenes.FindWithTag(GameSaver.Tag)!.GetComponent<GameSaver>()!;
        saver.charectors = [ShootingHost.Record("CHR1")];
        saver.finalCharectorsIds = [0];
        saver.EnvirmentPos = 0;
        // The take starts at once, without the 3-2-1, and no keys legend lies over the buttons.
        app.Engine.Services.Get<EncryptedPrefStore>().SetInt(RecordingCountdown.SettingKey, 0);
        app.Engine.Services.Get<EncryptedPrefStore>().SetInt(KeysLegend.SeenKey, 1);
        app.Engine.Scenes.LoadScene(ShootingScene.Name);
        var director = app.Engine.Scenes.Find(GameManagerHelper.ObjectName)!.GetComponent<GameManagerHelper>()!;
        app.Host.RunUntil(() => director.isCharecterSetup);
        return director;
    }

    private sealed class GreySnapshot : ISnapshotSource
    {
        public bool SupportsNonPowerOfTwo => true;
        public ImageData RenderMainCamera(int width, int height) => ImageData.Generate(width, height, (_, _) => new Color(0.5f, 0.5f, 0.5f, 1));
        public void RenderMainCamera(int width, int height, Span<byte> rgba) => rgba.Fill(128);
    }
}
