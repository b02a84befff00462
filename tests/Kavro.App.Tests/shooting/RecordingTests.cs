/*
 * Drives the record, pause and stop controls of the shooting scene's director on the headless host
 * and checks the state each one leaves behind. The tests set the record toggle's IsOn, which
 * starts or stops a take, then read the outcome through D: flags, button labels, the recorder and
 * the panels. One test kills the encoder process during a take and steps frames until the director
 * ends the take itself. The timer label's formatting is checked on its own, without a take.
 */
using System.Diagnostics;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.Tests.Support;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own scene and
    /// Dispose tears it down afterwards.
    /// </summary>
    private readonly ShootingHost scene = new(characters: 1);

    public void Dispose() => scene.Dispose();

    private GameManagerHelper D => scene.Director;

    private string RecorderLabel => D.recorderBtn!.GameObject.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Child 0 of the button is its pause look and child 1 its resume look, so (true, false) means
    /// running and (false, true) paused. The order of the children matters here.
    /// </summary>
    private (bool Pause, bool Resume) PauseLooks =>
        (D.pauseResumeBtn!.Transform.GetChild(0).GameObject.ActiveSelf, D.pauseResumeBtn.Transform.GetChild(1).GameObject.ActiveSelf);

    [Fact]
    public void RecordPauseResumeStop_WalkTheStateTable_AndStopWhilePausedFinishesNormally()
    {
        // One credit short of the 5 a save needs, so the stop must end at the buy button with the
        // 4 untouched.
        scene.Engine.Services.Get<EncryptedPrefStore>().SetInt(UIManager.CreditKey, 4);

        D.recorderBtn!.IsOn = true;
        Assert.True(D.startVideoRec);
        Assert.Equal("STOP", RecorderLabel);
        Assert.True(D.pauseResumeBtn!.GameObject.ActiveSelf);
        Assert.Equal((true, false), PauseLooks);
        Assert.False(D.homeBtn!.Interactable);
        Assert.NotNull(D.recorder);

        D.pauseResumeRecorder();
        Assert.True(D.isPaused);
        Assert.True(D.clock!.IsPaused);
        Assert.Null(D.audioInput);
        Assert.Equal((false, true), PauseLooks);
        Assert.False(D.homeBtn.Interactable);

        // Stopped while paused: the inputs are gone already, the stop goes on as usual.
        D.recorderBtn.IsOn = false;
        Assert.False(D.startVideoRec);
        Assert.Equal("REC", RecorderLabel);
        Assert.False(D.pauseResumeBtn.GameObject.ActiveSelf);
        Assert.True(D.homeBtn.Interactable);
        Assert.True(D.videoPlayer!.ActiveSelf);
        Assert.Null(D.recorder);

        // Under 5 credits no save is tried: the buy button stands in for "again", and nothing waits.
        Assert.False(D.Loader!.ActiveSelf);
        Assert.True(D.playerBuyBtn!.ActiveSelf);
        Assert.False(D.playerRecordBtn!.ActiveSelf);
        Assert.Equal(4, D.getCredit());
    }

    [Fact]
    public void NewRecording_WhileTheLastIsStillFinishing_GetsItsOwnRecorder()
    {
        D.recorderBtn!.IsOn = true;
        // Kept before the stop, because stopping sets D.recorder to null. No frame is stepped
        // between the toggles, so the first take gets no scene time to finish.
        var first = D.recorder;
        D.recorderBtn.IsOn = false;
        D.recorderBtn.IsOn = true;
        Assert.NotNull(D.recorder);
        Assert.NotSame(first, D.recorder);
        D.recorderBtn.IsOn = false;
    }

    /// <summary>An encoder killed during the take ends it with a notice and a log line; the scene goes on and the gallery keeps what it had.</summary>
    [Fact]
    public void EncoderKilled_DuringATake_EndsItWithAReason_AndKeepsTheGallery()
    {
        Directory.CreateDirectory(Utilty.getVideoPath());
        Directory.CreateDirectory(Utilty.getImagePath());
        File.WriteAllText(Utilty.getVideoPath() + "file_20240203090507.mp4", "earlier video");
        File.WriteAllText(Utilty.getImagePath() + "file_20240203090507.png", "earlier thumbnail");

        D.recorderBtn!.IsOn = true;
        Assert.True(D.startVideoRec);
        // Matching on the take's own output path spares ffmpeg processes that belong to something
        // else on the machine.
        foreach (var p in Process.GetProcessesByName("ffmpeg"))
            if (CommandLine(p).Contains(D.recorder!.Path, StringComparison.Ordinal)) p.Kill();
        // The director notices the dead encoder while frames run, so the loop steps the host and
        // sleeps to give the process real time. If 20 seconds pass first, the assertion after the
        // loop fails.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (D.startVideoRec && DateTime.UtcNow < deadline)
        {
            scene.Host.Step();
            Thread.Sleep(10);
        }

        Assert.False(D.startVideoRec);
        Assert.False(D.recorderBtn.IsOn);
        Assert.Null(D.recorder);
        Assert.Equal("REC", RecorderLabel);
        Assert.False(D.pauseResumeBtn!.GameObject.ActiveSelf);
        Assert.True(D.homeBtn!.Interactable);
        Assert.False(D.videoPlayer!.ActiveSelf);
        Assert.True(D.recordingNotice!.GameObject.ActiveSelf);
        Assert.StartsWith("The recording stopped: ", D.recordingNotice.text, StringComparison.Ordinal);
        // One log line must carry both the error level and the exact text shown to the user.
        Assert.Contains(scene.Engine.Log.Recent, l => l.Contains("ERROR") && l.Contains(D.recordingNotice.text, StringComparison.Ordinal));
        Assert.Equal("earlier video", File.ReadAllText(Utilty.getVideoPath() + "file_20240203090507.mp4"));
        Assert.Equal("earlier thumbnail", File.ReadAllText(Utilty.getImagePath() + "file_20240203090507.png"));

        // The scene goes on: the next take starts.
        scene.Host.Step();
        D.recorderBtn.IsOn = true;
        Assert.True(D.startVideoRec);
        D.recorderBtn.IsOn = false;
    }

    /// <summary>
    /// Linux separates the arguments in this file with NUL characters. A process that exits between
    /// the listing and the read raises an IOException, and the empty result then matches no path.
    /// </summary>
    private static string CommandLine(Process p)
    {
        try
        {
            return File.ReadAllText($"/proc/{p.Id}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// 3665 s is 1 h 1 min 5 s; the hour is dropped, which leaves 01:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3665, "01:05")]
    public void TimerLabel_ShowsMinutesAndSeconds_HoursWrap(int seconds, string label) =>
        Assert.Equal(label, TimerTxt.Format(TimeSpan.FromSeconds(seconds)));
}
