using Kavro.App.Data;
using Kavro.App.Shooting;
using Kavro.App.Tests.Backend;
using Kavro.Platform.Storage;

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

        Assert.Equal("Saved to the gallery.", d.recordingNotice.text);
        Assert.Single(Directory.GetFiles(Utilty.getVideoPath(), "file_*.mp4"));
        Assert.Single(Directory.GetFiles(Utilty.getImagePath(), "file_*.png"));
        var ledger = await server.LedgerAsync(app.Device);
        Assert.Single(ledger, e => e.Amount == -GameManagerHelper.SaveVideoCost);
        Assert.Equal(ledger[^1].BalanceAfter, d.getCredit());
    }

    // The shooting scene after the main screen registered the device, with a test stage for its place.
    private static GameManagerHelper OpenScene(BackendScreen app)
    {
        app.Engine.Resources.RegisterTemplate(ShootingEnvironments.TemplatePath("Christmas"), TestEnvironment.Builder(10, 12f));
        var saver = app.Engine.Scenes.FindWithTag(GameSaver.Tag)!.GetComponent<GameSaver>()!;
        saver.charectors = [ShootingHost.Record("CHR1")];
        saver.finalCharectorsIds = [0];
        saver.EnvirmentPos = 0;
        // The take starts at once, without the 3-2-1.
        app.Engine.Services.Get<EncryptedPrefStore>().SetInt(RecordingCountdown.SettingKey, 0);
        app.Engine.Scenes.LoadScene(ShootingScene.Name);
        var director = app.Engine.Scenes.Find(GameManagerHelper.ObjectName)!.GetComponent<GameManagerHelper>()!;
        app.Host.RunUntil(() => director.isCharecterSetup);
        return director;
    }
}
