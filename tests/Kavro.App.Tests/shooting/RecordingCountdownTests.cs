/*
 * Checks when a press of REC starts a take, with the countdown and without it, and what the clock
 * shows during a pause. The tests click buttons through the host, advance its time by hand and
 * read the outcome from the director's labels and flags. The fixture has the countdown on, so a
 * test that needs a take at once writes 0 to the setting before it presses REC.
 */
using Kavro.App.Shooting;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>REC counts 3-2-1 before the take (a setting, on by default) and a paused take says so on its clock.</summary>
public sealed class RecordingCountdownTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 1, countdown: true);

    public void Dispose()
    {
        // Some tests end with a take still running, so it is stopped while the scene it belongs to
        // still exists.
        if (D.startVideoRec) D.StopRecording();
        scene.Dispose();
    }

    private GameManagerHelper D => scene.Director;

    /// <summary>
    /// Null means the label is hidden, whatever text it still holds.
    /// </summary>
    private string? Count => D.countdownText!.GameObject.ActiveSelf ? D.countdownText.text : null;

    private void PressRec() => scene.Click(D.recorderBtn!.GameObject);

    [Fact]
    public void Rec_CountsThreeTwoOne_ThenRecords()
    {
        PressRec();
        // The checks fall at 0.5, 1.5, 2.5 and 3.5 s after the press, mid-second, away from the
        // moments when the digit changes.
        scene.Host.Advance(0.5f);
        Assert.Equal("3", Count);
        Assert.False(D.startVideoRec);
        scene.Host.Advance(1f);
        Assert.Equal("2", Count);
        scene.Host.Advance(1f);
        Assert.Equal("1", Count);
        Assert.False(D.startVideoRec);
        scene.Host.Advance(1f);
        Assert.Null(Count);
        Assert.True(D.startVideoRec);
        Assert.True(D.recorderBtn!.IsOn);
    }

    [Fact]
    public void RecPressedAgainDuringTheCount_CallsTheTakeOff()
    {
        PressRec();
        scene.Host.Advance(1.5f);
        Assert.Equal("2", Count);
        PressRec();
        // This reaches 4.5 s after the first press, well past the 3 s count, so a count that had
        // kept running would have started a take by now.
        scene.Host.Advance(3f);
        Assert.Null(Count);
        Assert.False(D.startVideoRec);
        Assert.Null(D.recorder);
        Assert.False(D.recorderBtn!.IsOn);
    }

    [Fact]
    public void WithTheSettingOff_RecRecordsAtOnce()
    {
        scene.Engine.Services.Get<EncryptedPrefStore>().SetInt(RecordingCountdown.SettingKey, 0);
        PressRec();
        Assert.Null(Count);
        Assert.True(D.startVideoRec);
    }

    [Fact]
    public void APausedTake_PulsesPausedOnTheClock_UntilItResumes()
    {
        scene.Engine.Services.Get<EncryptedPrefStore>().SetInt(RecordingCountdown.SettingKey, 0);
        PressRec();
        var paused = D.timer!.pausedTxt!;
        Assert.False(paused.GameObject.ActiveInHierarchy);
        scene.Click(D.pauseResumeBtn!.GameObject);
        Assert.True(D.isPaused);
        Assert.True(paused.GameObject.ActiveInHierarchy);
        Assert.Equal("Paused", paused.text);
        var alphas = new List<float>();
        // Eight samples spread over one pulse period catch its bright and its dim part; a constant
        // alpha would give a spread of 0.
        for (var i = 0; i < 8; i++)
        {
            scene.Host.Advance(TimerTxt.PulseSeconds / 8);
            alphas.Add(paused.Color.A);
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.4f, string.Join(", ", alphas));
        scene.Click(D.pauseResumeBtn.GameObject);
        Assert.False(paused.GameObject.ActiveInHierarchy);
    }
}
