/*
 * Opens the editor through a VideoEditorRequest, as the app does, on a generated clip, and drives
 * it with keys, clicks and drags. Each test gets its own host, clip and screen from the
 * constructor, which returns only once the clip is prepared and selected. The tests then read the
 * session, the playhead and the dialogs to see what the input did. Reading the clip and exporting
 * run in real time, so those waits go through RealTimeUntil, while playback and scene changes
 * follow the host's time.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.App.VideoEditor;
using Kavro.App.Widgets;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>The editor on the headless host with a real 3-second clip, driven through the real input path.</summary>
public sealed class VideoEditorScreenTests : IDisposable
{
    /// <summary>
    /// A bare scene that stands for wherever the editor was opened from; arriving there shows that
    /// the editor was left.
    /// </summary>
    private const string Elsewhere = "Elsewhere";
    private const double Length = 3;
    private readonly AppHost app = new();
    /// <summary>
    /// The clip lies outside the app's data folder, which the cancelled export expects to hold no
    /// MP4 at all.
    /// </summary>
    private readonly string clip = Path.Combine(Path.GetTempPath(), $"kavro-edit-{Guid.NewGuid():N}.mp4");
    private readonly VideoEditorScreen screen;

    public VideoEditorScreenTests()
    {
        TestVideos.Make(clip, "testsrc=size=320x180", Length);
        // The return scene is registered before the request is opened, so that leaving the editor
        // has somewhere to go.
        app.Engine.Scenes.Register(Elsewhere, _ => [1f]);
        new VideoEditorRequest([clip], Elsewhere).Open(app.Engine);
        Assert.True(app.Host.RunUntil(() => app.Engine.Scenes.ActiveSceneName == VideoEditorScene.Name));
        screen = app.Engine.Scenes.Find("Canvas")!.GetComponent<VideoEditorScreen>()!;
        // The clip is read in the background, in real time.
        Assert.True(RealTimeUntil(() => screen.Player.isPrepared && screen.Session.Selected != null));
    }

    public void Dispose()
    {
        // The app goes first, so that its player no longer has the clip open when the file is
        // deleted.
        app.Dispose();
        File.Delete(clip);
    }

    private EditTake Take => screen.Session.Selected!;

    /// <summary>
    /// The host can run through its time faster than background work finishes, so each check sleeps
    /// 5 ms to give that work real time.
    /// </summary>
    private bool RealTimeUntil(Func<bool> condition) => app.Host.RunUntil(() =>
    {
        Thread.Sleep(5);
        return condition();
    }, maxSeconds: 30);

    /// <summary>
    /// Shift is held around the key press, and one more step lets the screen act before the caller
    /// asserts. Since this method is named Key, the tests write the enum's values with their full
    /// namespace.
    /// </summary>
    private void Key(Key key, bool shift = false)
    {
        if (shift) app.Host.Send(InputEvent.Press(Kavro.Platform.Input.Key.LeftShift));
        app.Host.PressKey(key);
        if (shift) app.Host.Send(InputEvent.Release(Kavro.Platform.Input.Key.LeftShift));
        app.Host.Step();
    }

    private RectF Rect(RectTransform rect) => UiLayout.ScreenRect(rect);

    [Fact]
    public void Keys_StepAFrameOrASecond_GoToTheEnds_SetTheTrimAtThePlayhead_AndPlayAndPause()
    {
        Assert.Equal((0, Length), (Take.In, Take.Out));
        (Key Key, bool Shift, double Playhead)[] steps =
        [
            (Kavro.Platform.Input.Key.Right, false, EditSession.Frame), (Kavro.Platform.Input.Key.Right, true, 1 + EditSession.Frame),
            (Kavro.Platform.Input.Key.Left, false, 1), (Kavro.Platform.Input.Key.End, false, Length), (Kavro.Platform.Input.Key.Left, true, Length - 1),
            (Kavro.Platform.Input.Key.Home, false, 0), (Kavro.Platform.Input.Key.Left, false, 0),
        ];
        // Each step starts where the one before left the playhead: a frame, a second more, back a
        // frame to 1, the end at 3, back a second to 2, the start, and Left again, which stays at
        // 0.
        foreach (var (key, shift, playhead) in steps)
        {
            Key(key, shift);
            Assert.Equal(playhead, screen.Playhead, 6);
        }

        Key(Kavro.Platform.Input.Key.Right, shift: true);
        Key(Kavro.Platform.Input.Key.I);
        Key(Kavro.Platform.Input.Key.End);
        Key(Kavro.Platform.Input.Key.Left, shift: true);
        Key(Kavro.Platform.Input.Key.O);
        Assert.Equal((1, Length - 1), (Take.In, Take.Out));
        Assert.True(screen.Session.Unsaved);

        // Space from the end of the kept part plays it from its start; Space again pauses.
        Key(Kavro.Platform.Input.Key.Space);
        Assert.True(screen.Player.isPlaying);
        app.Host.Advance(0.5f);
        // Half a second played from the start at 1 gives about 1.5, with 0.2 s of slack either
        // way.
        Assert.InRange(screen.Playhead, 1.3, 1.7);
        Key(Kavro.Platform.Input.Key.Space);
        Assert.False(screen.Player.isPlaying);
        var paused = screen.Playhead;
        app.Host.Advance(0.5f);
        Assert.Equal(paused, screen.Playhead);

        // Played on, it stops at the end of the kept part.
        Key(Kavro.Platform.Input.Key.Space);
        // About half a second is left to play, so 1.5 s would run on to the clip's end at 3 if the
        // trim didn't stop it at 2.
        app.Host.Advance(1.5f);
        Assert.False(screen.Player.isPlaying);
        Assert.Equal(Length - 1, screen.Playhead, 6);
    }

    [Fact]
    public void Handles_DraggedByThePointer_MoveTheTrim_KeepAFrameBetween_AndThePlayheadFollows()
    {
        // The track's width stands for the whole 3 seconds, so a quarter of it is 0.75 s. Times
        // set by the pointer are compared to one decimal only, as they come from screen positions.
        var track = Rect(screen.Views.Track);
        app.Host.Drag(Rect(screen.Views.InHandle).Center, new System.Numerics.Vector2(track.Width / 4, 0));
        Assert.Equal(Length / 4, Take.In, 1);
        Assert.Equal(Take.In, screen.Playhead, 6);
        app.Host.Drag(Rect(screen.Views.OutHandle).Center, new System.Numerics.Vector2(-track.Width / 4, 0));
        Assert.Equal(Length * 3 / 4, Take.Out, 1);
        // The handle stands where its time is.
        Assert.Equal(track.Min.X + track.Width * 3 / 4, Rect(screen.Views.OutHandle).Center.X, 0);

        // Dragged past the end, the start stops a frame before it.
        app.Host.Drag(Rect(screen.Views.InHandle).Center, new System.Numerics.Vector2(track.Width, 0));
        // A full track's width from 0.75 s would land past the end at 2.25 s, so the start is held
        // one frame before that.
        Assert.Equal(Take.Out - EditSession.Frame, Take.In, 6);

        // A press on the strip moves the playhead there and leaves the trim.
        var trim = (Take.In, Take.Out);
        // A tenth of the track is 0.3 s, well before the kept part, so the playhead may stand
        // outside the trim.
        app.Host.Click(new System.Numerics.Vector2(track.Min.X + track.Width / 10, track.Center.Y));
        Assert.Equal(Length / 10, screen.Playhead, 1);
        Assert.Equal(trim, (Take.In, Take.Out));
    }

    [Fact]
    public void Escape_AfterAChange_AsksFirst_StayKeepsTheEdit_LeaveGoesBack()
    {
        var leave = screen.Views.LeaveDialog;
        Key(Kavro.Platform.Input.Key.Right);
        Key(Kavro.Platform.Input.Key.I);
        Key(Kavro.Platform.Input.Key.Escape);
        Assert.True(leave.ActiveSelf);
        Assert.Equal(VideoEditorScene.Name, app.Engine.Scenes.ActiveSceneName);

        // "Stay" keeps the edit; asked again, "Leave" goes back where the editor came from.
        Click(leave.Find("PopupDialog/BottomView/Button")!);
        Assert.True(app.Host.RunUntil(() => !leave.ActiveSelf));
        Assert.Equal(EditSession.Frame, Take.In, 6);
        Key(Kavro.Platform.Input.Key.Escape);
        Assert.True(leave.ActiveSelf);
        Click(leave.Find("PopupDialog/BottomView/Button2")!);
        Assert.True(app.Host.RunUntil(() => app.Engine.Scenes.ActiveSceneName == Elsewhere));
    }

    [Fact]
    public void Escape_WithNothingChanged_GoesBackWithoutAsking()
    {
        // Moving the playhead alone is no change to the edit, so Escape needs no question.
        Key(Kavro.Platform.Input.Key.Right);
        Key(Kavro.Platform.Input.Key.Escape);
        Assert.True(app.Host.RunUntil(() => app.Engine.Scenes.ActiveSceneName == Elsewhere));
    }

    [Fact]
    public void Export_OnceDone_SaysWhichVideoItMade_AndLeavingAsksNothing()
    {
        // The start goes to 1 s, so the exported video should last 2 of the clip's 3 seconds.
        Key(Kavro.Platform.Input.Key.Right, shift: true);
        Key(Kavro.Platform.Input.Key.I);
        Click(screen.Views.ExportButton);
        Assert.Equal(ExportDialog.ExportingTitle, DialogText("Title"));

        Assert.True(RealTimeUntil(() => DialogText("Title") != ExportDialog.ExportingTitle));
        Assert.Equal(ExportDialog.DoneTitle, DialogText("Title"));
        Assert.Contains(screen.Export.LastExported!, DialogText("Message"));
        // LastExported is the name without folder or extension, so both are added here to probe
        // the finished file.
        Assert.Equal(Length - 1, TestVideos.Seconds(TestVideos.Stream(Utilty.getVideoPath() + screen.Export.LastExported + ".mp4", "video")), 1);
        // A finished export counts as saving, which is why Escape below leaves without the dialog.
        Assert.False(screen.Session.Unsaved);
        Click(screen.Views.ExportDialog.Find("PopupDialog/BottomView/Button")!);
        Assert.True(app.Host.RunUntil(() => !screen.Views.ExportDialog.ActiveSelf));
        Key(Kavro.Platform.Input.Key.Escape);
        Assert.True(app.Host.RunUntil(() => app.Engine.Scenes.ActiveSceneName == Elsewhere));
    }

    [Fact]
    public void Export_Cancelled_SaysSo_LeavesNoFile_AndTheEditUnsaved()
    {
        Key(Kavro.Platform.Input.Key.Right, shift: true);
        Key(Kavro.Platform.Input.Key.I);
        Click(screen.Views.ExportButton);
        // The same button that closes the dialog after an export cancels it while one is running,
        // so it is clicked at once, before any wait.
        Click(screen.Views.ExportDialog.Find("PopupDialog/BottomView/Button")!);

        Assert.True(RealTimeUntil(() => DialogText("Title") != ExportDialog.ExportingTitle));
        Assert.Equal((ExportDialog.FailedTitle, ExportDialog.CancelledText), (DialogText("Title"), DialogText("Message")));
        // The search takes in the subfolders too, so a partly written MP4 left anywhere in the
        // data folder would show.
        Assert.Empty(Directory.GetFiles(app.DataFolder, "*.mp4", SearchOption.AllDirectories));
        Assert.True(screen.Session.Unsaved);
    }

    [Fact]
    public void EveryButtonOfTheEditorSaysWhatItDoes_InItsLabelOrATip()
    {
        // A second take is added, so the buttons are checked with more than one take in the edit.
        screen.Open(clip, change: true);
        Assert.True(RealTimeUntil(() => screen.Session.Takes.Count == 2));
        app.Host.Step();
        var buttons = app.Engine.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).ToList();
        // Guards the check below, which would pass on an empty list. Inactive buttons are
        // included, so those in closed dialogs are checked as well.
        Assert.True(buttons.Count > 20);
        // A button passes with a Tooltip or with a text below it that isn't blank; the paths of
        // the others are what a failure shows.
        var silent = buttons.Where(b => b.GameObject.GetComponent<Tooltip>() == null
                && !b.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Any(t => t.text.Trim().Length > 0))
            .Select(b => b.GameObject.Path);
        Assert.Empty(silent);
    }

    private string DialogText(string name) => screen.Views.ExportDialog.Find("PopupDialog/TopView/" + name)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Clicks at the middle of the target's place on screen, so the press goes through the
    /// pointer's path and not straight to a handler.
    /// </summary>
    private void Click(GameObject target) => app.Host.Click(Rect(target.RectTransform!).Center);
}
