using System.Globalization;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Media;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// Recording: REC starts a recording of what the main camera shows and what the scene plays; pause
/// and resume leave no gap; STOP finishes the file in the background while the last picture is
/// taken and the video player panel offers the paid save. The scene's recorder objects stay on the
/// director, where the scene and the tests read them.
/// </summary>
public sealed class SceneRecorder(GameManagerHelper scene)
{
    private Engine Engine => scene.Engine;

    /// <summary>The file the last recording finishes, so a save waits for its own recording, never an earlier one.</summary>
    public Task<string>? LastFinishing { get; private set; }

    /// <summary>The file of the last take, which keeps its STOP picture beside it until it is saved.</summary>
    private string? lastTake;

    /// <summary>The running take's sidecar: where the active character is in every frame.</summary>
    private TakeTrackWriter? track;

    // Takes that went into the gallery, by where they were recorded: a take saved before its finish was
    // reported plays from the gallery.
    private readonly Dictionary<string, string> saved = [];

    /// <summary>A take went into the gallery: the player panel plays, shares and edits it there.</summary>
    public void Moved(string take, string to)
    {
        saved[take] = to;
        if (scene.recordedVideoPath == take) scene.recordedVideoPath = to;
        scene.fullScreenPlayer?.Player?.Moved(take, to);
    }

    /// <summary>The 3-2-1 count before a take.</summary>
    public RecordingCountdown Countdown { get; } = new(scene);

    /// <summary>REC and STOP on the one toggle; REC counts down first when the setting says so, and pressed again during the count calls the take off.</summary>
    public void Toggle()
    {
        if (Countdown.Counting)
        {
            Countdown.Cancel();
            scene.recorderBtn?.SetIsOnWithoutNotify(false);
            return;
        }
        if (scene.startVideoRec)
        {
            Stop();
            scene.startVideoRec = false;
            ShowTake();
            return;
        }
        if (Countdown.Enabled) Countdown.Begin(StartTake);
        else StartTake();
    }

    private void StartTake()
    {
        if (!Start())
        {
            scene.recorderBtn?.SetIsOnWithoutNotify(false);
            return;
        }
        scene.startVideoRec = true;
        scene.StartCoroutine(Watch(scene.recorder!));
        SetRecorderLabel("STOP");
        scene.pauseResumeBtn?.GameObject.SetActive(true);
        scene.timer?.GameObject.SetActive(true);
        if (scene.homeBtn != null) scene.homeBtn.Interactable = false;
        scene.timer?.startTimer();
    }

    /// <summary>Starts a recording; false (with a notice) when the recorder cannot start.</summary>
    public bool Start()
    {
        var sampleRate = scene.audioMixer?.SampleRate ?? AudioMixer.OutputSampleRate;
        var channels = scene.audioMixer?.Channels ?? 1;
        scene.isPaused = false;
        var path = Path.Combine(Utilty.getAppDataDir(), Utilty.RecordingFolder, Utilty.GenerateFileName("rec") + ".mp4");
        var settings = new RecorderSettings(scene.videoWidth, scene.videoHeight, sampleRate, channels) { Stamp = Watermark.Stamp(scene.gameSaver?.WaterMark, Engine.Services.Find<FontLibrary>()) };
        scene.recorder = Mp4Recorder.Start(settings, path, out var error);
        if (scene.recorder == null)
        {
            Engine.Log.Error($"Recording could not start: {error}");
            ShowNotice(error);
            return false;
        }
        StartTrack(scene.recorder);
        // From the moment ffmpeg runs, like the timer label: its start-up is no part of the take.
        scene.clock = new RecordingClock();
        AttachInputs();
        if (scene.microphoneSource != null) scene.microphoneSource.mute = false;
        return true;
    }

    public void PauseOrResume()
    {
        if (scene.isPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        scene.isPaused = true;
        scene.clock?.Pause();
        ReleaseInputs();
        scene.timer?.stopTimer();
        scene.microphoneSource?.Pause();
        ShowPauseLook(resume: true);
    }

    public void Resume()
    {
        scene.isPaused = false;
        scene.clock?.Resume();
        AttachInputs();
        scene.timer?.resumeTimer();
        scene.microphoneSource?.Play();
        ShowPauseLook(resume: false);
    }

    /// <summary>Finishes the file in the background; when it is complete the player shows it.</summary>
    public void Stop()
    {
        if (scene.microphoneSource != null) scene.microphoneSource.mute = true;
        // The voice reaches the recording late, with the mouth: what the mixer still holds of it goes in too.
        var heldBack = scene.audioInput?.End() ?? 0;
        ReleaseInputs();
        if (scene.recorder is not { } finishing) return;
        scene.recorder = null;
        if (scene.clock is { } clock)
        {
            // The take ends now, not at the last drawn frame: a slow last frame is held to the end,
            // and on to the end of the voice held back.
            var s = finishing.Settings;
            var soundFrames = (long)Math.Ceiling(finishing.SamplesWritten * (double)s.FrameRate / (s.SampleRate * s.Channels));
            finishing.RepeatPicture((int)Math.Max(CameraInput.FramesDue(clock, finishing), soundFrames - finishing.FramesWritten));
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Recording stopped after {clock.Seconds:F3} s ({finishing.FramesWritten} frames), the voice held back {heldBack:F3} s after it"));
        }
        EndTrack();
        var task = FinishWithPicture(finishing, Utilty.getStorageLocation() + PaidSave.LastImageName + ".png");
        LastFinishing = task;
        lastTake = finishing.Path;
        task.ContinueWith(t => Engine.Post(() =>
        {
            finishing.Dispose();
            if (t.IsFaulted)
            {
                var why = t.Exception!.GetBaseException().Message;
                Engine.Log.Error(why);
                if (!scene.IsDestroyed) ShowNotice(why);
                return;
            }
            scene.recordedVideoPath = saved.GetValueOrDefault(t.Result, t.Result);
            Engine.Log.Info("Saved recording to: " + t.Result);
            if (scene.IsDestroyed) return;
            ShowLastPicture();
            Play();
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Finishes the file, then takes the last picture again from it, so the player panel and the
    /// gallery show what the video shows, its watermark included (an unsaved take's picture too); the camera's picture taken at STOP
    /// stays when that fails.
    /// </summary>
    private Task<string> FinishWithPicture(Mp4Recorder finishing, string picture) => finishing.Finish().ContinueWith(t =>
    {
        var path = t.GetAwaiter().GetResult();
        try
        {
            Mp4Recorder.WriteLastPicture(path, picture, Utilty.SnapshotWidth);
            // A take still waiting in Recordings shows the same picture in the gallery.
            if (File.Exists(UnsavedTakes.PictureOf(path))) UnsavedTakes.KeepPicture(path, picture);
        }
        catch (IOException e)
        {
            Engine.Post(() => Engine.Log.Warn(e.Message));
        }
        return path;
    }, TaskScheduler.Default);

    /// <summary>After STOP: the idle controls, the last picture on the player panel and the paid save offered.</summary>
    public void ShowTake()
    {
        // Nothing said about an earlier take stays on screen.
        ShowNotice(null);
        ShowIdleControls();
        TakeLastPicture();
        Backend.GameHelper.isStoreEnabled = false;
        Backend.GameHelper.isGalleryEnabled = false;
        scene.videoPlayer?.SetActive(true);
        ShowLastPicture();
        scene.Loader?.SetActive(true);
        scene.PaidSave.Offer();
    }

    public void Play()
    {
        if (scene.recordedVideoPath == null || scene.fullScreenPlayer == null) return;
        scene.fullScreenPlayer.GameObject.SetActive(true);
        scene.fullScreenPlayer.playVideoPlayerSoothing(scene.recordedVideoPath);
    }

    /// <summary>
    /// The share panel on the take; for <paramref name="edit"/> it offers Kavro's own editor first (which comes
    /// back here) once the take is saved: the editor's exports are free because the save was paid.
    /// </summary>
    public void Share(string text, bool edit = false)
    {
        if (scene.recordedVideoPath is not { } take) return;
        var editable = edit && saved.ContainsValue(take);
        scene.sharePanel?.Show(new ShareItem(text, FilePath: take, Edit: editable ? new VideoEditorRequest([take], ShootingScene.Name) : null));
    }

    /// <summary>Says on screen why a recording could not start or was cut short, or what became of it; null hides it.</summary>
    public void ShowNotice(string? text)
    {
        if (scene.recordingNotice is not { } notice) return;
        notice.text = text ?? "";
        notice.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    // An encoder that dies during the take (killed, or the disk is full) ends it here with the reason;
    // nothing else is touched, so the gallery keeps every earlier video.
    private IEnumerator<object?> Watch(Mp4Recorder watched)
    {
        while (scene.recorder == watched && watched.Failure == null) yield return null;
        if (scene.recorder != watched) yield break;
        var why = $"The recording stopped: {watched.Failure}.";
        Engine.Log.Error(why);
        if (scene.microphoneSource != null) scene.microphoneSource.mute = true;
        ReleaseInputs();
        EndTrack();
        scene.recorder = null;
        watched.Dispose();
        scene.startVideoRec = false;
        scene.isPaused = false;
        scene.recorderBtn?.SetIsOnWithoutNotify(false);
        ShowIdleControls();
        ShowNotice(why);
    }

    private void StartTrack(Mp4Recorder recorder)
    {
        try
        {
            track = TakeTrackWriter.Start(recorder, ActivePlace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The take records on without it; its vertical cut then holds the centre.
            Engine.Log.Warn($"The take's sidecar could not be started: {e.Message}");
        }
    }

    private void EndTrack()
    {
        track?.Dispose();
        track = null;
    }

    /// <summary>The active character's head in the recorded picture (0..1 from the top left) and its place in the line-up; null when it is not in view.</summary>
    private (int Character, float X, float Y)? ActivePlace()
    {
        if (scene.activeCh is not { IsDestroyed: false } active || Camera.Main(Engine) is not { } camera) return null;
        var head = active.Find(PlayerModel.HeadBonePath) ?? active;
        var (width, height) = (scene.videoWidth, scene.videoHeight);
        if (ScreenProjection.Of(camera, width, height).ToScreen(head.Transform.Position) is not { } p) return null;
        var (x, y) = (p.X / width, p.Y / height);
        return x is >= 0 and <= 1 && y is >= 0 and <= 1 ? (active.Transform.SiblingIndex, x, y) : null;
    }

    private void ShowIdleControls()
    {
        SetRecorderLabel("REC");
        scene.pauseResumeBtn?.GameObject.SetActive(false);
        ShowPauseLook(resume: false);
        if (scene.homeBtn != null) scene.homeBtn.Interactable = true;
        scene.timer?.stopTimer();
        scene.timer?.GameObject.SetActive(false);
    }

    private void AttachInputs()
    {
        if (scene.recorder is not { } recorder || scene.clock is not { } clock) return;
        if (Engine.Services.Find<ISnapshotSource>() is { } pictures && Camera.Main(Engine) is { } camera)
            scene.cameraInput = CameraInput.Attach(camera.GameObject, recorder, clock, pictures);
        if (scene.audioMixer != null) scene.audioInput = AudioInput.Attach(recorder, clock, scene.audioMixer, mute: true);
    }

    // Releasing twice (a stop while paused) is harmless.
    private void ReleaseInputs()
    {
        scene.audioInput?.Release();
        scene.cameraInput?.Release();
        (scene.audioInput, scene.cameraInput) = (null, null);
    }

    private void TakeLastPicture()
    {
        try
        {
            Utilty.takePhoto(PaidSave.LastImageName);
            if (lastTake != null) UnsavedTakes.KeepPicture(lastTake, Utilty.getStorageLocation() + PaidSave.LastImageName + ".png");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Engine.Log.Warn($"The last picture could not be taken: {e.Message}");
        }
    }

    private void ShowLastPicture()
    {
        if (scene.lastPicImage is not { } image) return;
        try
        {
            var previous = image.Texture;
            image.Texture = Utilty.getLastPic();
            previous?.Dispose();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Engine.Log.Warn($"No last picture to show: {e.Message}");
        }
    }

    private void SetRecorderLabel(string text)
    {
        if (scene.recorderBtn?.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
    }

    private void ShowPauseLook(bool resume)
    {
        if (scene.pauseResumeBtn is not { } button || button.Transform.ChildCount < 2) return;
        button.Transform.GetChild(0).GameObject.SetActive(!resume);
        button.Transform.GetChild(1).GameObject.SetActive(resume);
    }
}
