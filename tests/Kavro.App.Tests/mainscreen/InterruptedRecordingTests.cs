/*
 * Checks what the next start does with recordings left by a process that has ended. Before a test,
 * `InitializeAsync` starts a backend server and prepares a playable take, an unplayable one and
 * stale temp files, tied to the ended process by its id. `Started` then opens the app on that
 * folder and waits until the playable take is offered, and the tests go on to save it, put it
 * aside, delete it or try to save it with too few credits. The outcome is checked on disk, in the
 * gallery and in the credit balance.
 */
using System.Diagnostics;
using System.Globalization;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.Tests.Backend;
using Kavro.Platform.Media;

namespace Kavro.App.Tests.MainScreen;

/// <summary>
/// A run killed while recording leaves its take with the journal naming that run, and temp files
/// named after it. The next start offers the take once: paid save or delete.
/// </summary>
public sealed class InterruptedRecordingTests : IAsyncLifetime
{
    /// <summary>
    /// In the offer, the first button deletes the take and the second goes on to save it. The
    /// credit popup has its confirm button at the same path.
    /// </summary>
    private const string CancelPath = "PopupDialog/BottomView/Button";
    private const string ConfirmPath = "PopupDialog/BottomView/Button2";

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "kavro-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Names the journals and the temp files, so it must belong to a process that has already
    /// ended; with a living one the takes would count as still being recorded.
    /// </summary>
    private readonly int gone = GoneProcessId();
    /// <summary>
    /// This and the paths below are filled in `InitializeAsync`, which xUnit awaits before the test
    /// method runs.
    /// </summary>
    private RealServer server = null!;
    private string take = null!;
    private string brokenTake = null!;
    private string stalePipe = null!;

    private string Recordings => Path.Combine(dataFolder, GameManagerHelper.RecordingFolder);

    public async Task InitializeAsync()
    {
        server = await RealServer.StartAsync();
        Directory.CreateDirectory(Recordings);
        take = Path.Combine(Recordings, "rec_20240203090507.mp4");
        MakeMovie(take);
        brokenTake = Path.Combine(Recordings, "rec_20240203080000.mp4");
        File.WriteAllText(brokenTake, "cut off before its first frame");
        // The journal marks a take as interrupted. Both takes get one, so they differ only in
        // whether they play.
        foreach (var t in new[] { take, brokenTake }) File.WriteAllText(RecordingLeftovers.JournalOf(t), gone.ToString(CultureInfo.InvariantCulture));
        // The sound file lies in the shared temp folder, outside the data folder, and its name
        // holds the ended process's id.
        stalePipe = Path.Combine(Path.GetTempPath(), $"kavro-sound-{gone}-{Guid.NewGuid():N}.f32");
        File.WriteAllText(stalePipe, "");
        File.WriteAllText(RecordingLeftovers.StampFileOf(stalePipe), "mark");
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        // `File.Delete` accepts a missing file, so this works whether or not the app has already
        // cleaned up.
        File.Delete(stalePipe);
        File.Delete(RecordingLeftovers.StampFileOf(stalePipe));
    }

    [Fact]
    public async Task InterruptedTake_IsOfferedOnce_AndSavedToTheGalleryForFiveCredits()
    {
        using var app = Started();
        var popup = app.Ui.interruptedRecording.Popup;
        Assert.Equal(InterruptedRecording.Title, BackendScreen.Label(popup, "PopupDialog/TopView/Title"));
        // The broken take is not offered; only the one that plays is.
        Assert.Equal(take, app.Ui.interruptedRecording.Current);
        // What does not play and what the dead run left in the temp folder are gone, with a line each.
        Assert.False(File.Exists(brokenTake) || File.Exists(RecordingLeftovers.JournalOf(brokenTake)));
        Assert.Contains(app.Engine.Log.Recent, l => l.Contains("WARN") && l.Contains("does not play was removed: " + brokenTake, StringComparison.Ordinal));
        Assert.False(File.Exists(stalePipe) || File.Exists(RecordingLeftovers.StampFileOf(stalePipe)));

        app.Press(popup, ConfirmPath);
        // Saving takes two confirmations: the first opens the credit popup with the price, the
        // second pays.
        Assert.True(app.Pump(() => app.Ui.creaditPupup.ActiveSelf));
        Assert.Equal("-5 Credits", app.Ui.creditsValText.text);
        Assert.Equal(GameHelper.SaveVideoType, BackendScreen.Label(app.Ui.creaditPupup, UIManager.CreditTypePath));
        app.Press(app.Ui.creaditPupup, ConfirmPath);
        Assert.True(app.Pump(() => GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath()).Count == 1), string.Join("\n", app.Engine.Log.Recent));
        app.Registered();

        // The account starts with 20 credits, so 20 - 5 leaves 15, both on the server and in the
        // local copy.
        Assert.Equal(15, await server.BalanceAsync(app.Device));
        Assert.Equal(15, app.Prefs.GetInt(UIManager.CreditKey));
        var saved = GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath()).Single();
        Assert.True(saved.HasVideo && saved.HasThumbnail);
        // The made movie lasts 2 seconds, so the saved one must too, within a tenth. An unreadable
        // file gives null, counted as 0, and fails the range.
        Assert.InRange(MovieSound.Probe(Utilty.getVideoPath() + saved.BaseName + ".mp4") ?? 0, 1.9, 2.1);
        // The take and its journal are both gone, so the next start has nothing to offer again.
        Assert.Empty(Directory.EnumerateFiles(Recordings));
        Assert.True(app.Pump(() => !popup.ActiveSelf));
    }

    [Fact]
    public void InterruptedTake_PutAside_IsNotOfferedAgainInTheSameRun_AndStays()
    {
        using var app = Started();
        // Closing the popup uses neither button, so the take is neither paid for nor deleted.
        app.Ui.interruptedRecording.Close();
        Assert.True(app.Pump(() => !app.Ui.interruptedRecording.Popup.ActiveSelf));

        // Back from the shooting scene, the main screen starts again in the same run.
        app.Open();
        // The pause gives a second offer time to appear; checking at once could pass too early.
        app.PumpFor(1);

        Assert.False(app.Ui.interruptedRecording.Popup.ActiveSelf);
        Assert.True(File.Exists(take) && File.Exists(RecordingLeftovers.JournalOf(take)));
    }

    [Fact]
    public async Task InterruptedTake_Deleted_IsGone_AndCostsNothing()
    {
        using var app = Started();

        app.Press(app.Ui.interruptedRecording.Popup, CancelPath);
        Assert.True(app.Pump(() => !app.Ui.interruptedRecording.Popup.ActiveSelf));

        Assert.Empty(Directory.EnumerateFiles(Recordings));
        Assert.Empty(GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath()));
        // The full 20 credits show that deleting is free.
        Assert.Equal(20, await server.BalanceAsync(app.Device));
        Assert.False(app.Ui.creaditPupup.ActiveSelf);
    }

    [Fact]
    public async Task InterruptedTake_WithTooFewCredits_IsNotSaved_AndStaysForTheNextStart()
    {
        using var app = Started();
        // 4 - 20 is a change of -16, which leaves 4 credits, one short of the price of 5. The
        // local copy is set to match the server.
        await server.ChangeAsync(app.Device, 4 - 20);
        app.Prefs.SetInt(UIManager.CreditKey, 4);

        app.Press(app.Ui.interruptedRecording.Popup, ConfirmPath);

        Assert.True(app.Pump(() => app.Ui.creditReqirePopup.ActiveSelf));
        Assert.False(app.Ui.creaditPupup.ActiveSelf);
        Assert.Equal(4, await server.BalanceAsync(app.Device));
        // The journal has to stay with the take, because it is what marks the take as interrupted
        // at the next start.
        Assert.True(File.Exists(take) && File.Exists(RecordingLeftovers.JournalOf(take)));
        Assert.Empty(GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath()));
    }

    /// <summary>The program's start on the prepared data folder, registered, with the popup up.</summary>
    private BackendScreen Started()
    {
        var app = new BackendScreen(server.BaseUrl, dataFolder).Open();
        app.Registered();
        app.Helper.congDialog.SetActive(false);
        // The offer does not come up at once, so it is pumped for with a limit of 30 seconds.
        Assert.True(app.Pump(() => app.Ui.interruptedRecording.Popup.ActiveSelf, seconds: 30), "the interrupted recording was not offered");
        return app;
    }

    /// <summary>
    /// Needs `ffmpeg` on the path. Both generated sources are endless, so `-t 2` sets the length
    /// that the saved movie is later measured against. The sine tone gives it a sound track.
    /// </summary>
    private static void MakeMovie(string path)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=30", "-f", "lavfi", "-i", "sine=f=440",
                     "-t", "2", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", path])
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Runs the `true` command, which ends at once, and returns its id after the exit; the id stays
    /// readable on the process object.
    /// </summary>
    private static int GoneProcessId()
    {
        using var process = Process.Start("true")!;
        process.WaitForExit();
        return process.Id;
    }
}
