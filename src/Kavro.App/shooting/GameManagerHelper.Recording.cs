using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Audio;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// Recording: REC starts a recording of what the main camera shows and what the scene plays; pause
/// and resume leave no gap; STOP finishes the file in the background while the last picture is
/// taken and the video player panel offers the paid save.
/// </summary>
public partial class GameManagerHelper
{
    public const string RecordingFolder = "Recordings";
    public const string ShareVideoText = "Kavro share or upload video.";
    public const string EditVideoText = "Select any video editor and edit.";
    public const string DefaultWatermark = "Kavro";

    public int videoWidth = 1280;
    public int videoHeight = 720;
    public RecordingClock? clock;
    public bool isPaused;
    public Mp4Recorder? recorder;
    public CameraInput? cameraInput;
    public AudioInput? audioInput;
    public string? recordedVideoPath;
    public bool startVideoRec;
    public TimerTxt? timer;
    public RawImage? lastPicImage;
    public GameObject? playerRecordBtn;
    public GameObject? playerBuyBtn;
    /// <summary>Says on screen why a recording could not start or was cut short.</summary>
    public Text? recordingNotice;

    // The file each recording finishes, so a save waits for its own recording, never an earlier one.
    private Task<string>? lastFinishing;

    public void recordScreen()
    {
        if (!startVideoRec)
        {
            if (!StartRecording())
            {
                recorderBtn?.SetIsOnWithoutNotify(false);
                return;
            }
            startVideoRec = true;
            StartCoroutine(WatchRecorder(recorder!));
            SetRecorderLabel("STOP");
            pauseResumeBtn?.GameObject.SetActive(true);
            timer?.GameObject.SetActive(true);
            if (homeBtn != null) homeBtn.Interactable = false;
            timer?.startTimer();
        }
        else
        {
            StopRecording();
            startVideoRec = false;
            finalStopRecording();
        }
    }

    /// <summary>Starts a recording; false (with a notice) when the recorder cannot start.</summary>
    public bool StartRecording()
    {
        var sampleRate = audioMixer?.SampleRate ?? AudioMixer.OutputSampleRate;
        var channels = audioMixer?.Channels ?? 1;
        isPaused = false;
        var path = Path.Combine(Utilty.getAppDataDir(), RecordingFolder, Utilty.GenerateFileName("rec") + ".mp4");
        var settings = new RecorderSettings(videoWidth, videoHeight, sampleRate, channels) { Stamp = WatermarkStamp() };
        recorder = Mp4Recorder.Start(settings, path, out var error);
        if (recorder == null)
        {
            Engine.Log.Error($"Recording could not start: {error}");
            ShowRecordingNotice(error);
            return false;
        }
        // From the moment ffmpeg runs, like the timer label: its start-up is no part of the take.
        clock = new RecordingClock();
        AttachInputs();
        if (microphoneSource != null) microphoneSource.mute = false;
        return true;
    }

    public void pauseResumeRecorder()
    {
        if (isPaused) ResumeRecording();
        else PauseRecording();
    }

    public void PauseRecording()
    {
        isPaused = true;
        clock?.Pause();
        ReleaseInputs();
        timer?.stopTimer();
        microphoneSource?.Pause();
        ShowPauseLook(resume: true);
    }

    public void ResumeRecording()
    {
        isPaused = false;
        clock?.Resume();
        AttachInputs();
        timer?.resumeTimer();
        microphoneSource?.Play();
        ShowPauseLook(resume: false);
    }

    /// <summary>Finishes the file in the background; when it is complete the player shows it.</summary>
    public void StopRecording()
    {
        if (microphoneSource != null) microphoneSource.mute = true;
        ReleaseInputs();
        if (recorder is not { } finishing) return;
        recorder = null;
        if (clock != null)
        {
            // The take ends now, not at the last drawn frame: a slow last frame is held to the end.
            finishing.RepeatPicture(CameraInput.FramesDue(clock, finishing));
            Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Recording stopped after {clock.Seconds:F3} s ({finishing.FramesWritten} frames)"));
        }
        var task = finishing.Finish();
        lastFinishing = task;
        task.ContinueWith(t => Engine.Post(() =>
        {
            finishing.Dispose();
            if (t.IsFaulted)
            {
                var why = t.Exception!.GetBaseException().Message;
                Engine.Log.Error(why);
                if (!IsDestroyed) ShowRecordingNotice(why);
                return;
            }
            recordedVideoPath = t.Result;
            Engine.Log.Info("Saved recording to: " + t.Result);
            if (!IsDestroyed) playRecoredVideo();
        }), TaskScheduler.Default);
    }

    public void finalStopRecording()
    {
        ShowIdleControls();
        TakeLastPicture();
        Backend.GameHelper.isStoreEnabled = false;
        Backend.GameHelper.isGalleryEnabled = false;
        videoPlayer?.SetActive(true);
        ShowLastPicture();
        Loader?.SetActive(true);
        if (getCredit() < SaveVideoCost)
        {
            Loader?.SetActive(false);
            playerRecordBtn?.SetActive(false);
            playerBuyBtn?.SetActive(true);
            return;
        }
        saveIfOnline();
    }

    // An encoder that dies during the take (killed, or the disk is full) ends it here with the reason;
    // nothing else is touched, so the gallery keeps every earlier video.
    private IEnumerator<object?> WatchRecorder(Mp4Recorder watched)
    {
        while (recorder == watched && watched.Failure == null) yield return null;
        if (recorder != watched) yield break;
        var why = $"The recording stopped: {watched.Failure}.";
        Engine.Log.Error(why);
        if (microphoneSource != null) microphoneSource.mute = true;
        ReleaseInputs();
        recorder = null;
        watched.Dispose();
        startVideoRec = false;
        isPaused = false;
        recorderBtn?.SetIsOnWithoutNotify(false);
        ShowIdleControls();
        ShowRecordingNotice(why);
    }

    private void ShowIdleControls()
    {
        SetRecorderLabel("REC");
        pauseResumeBtn?.GameObject.SetActive(false);
        ShowPauseLook(resume: false);
        if (homeBtn != null) homeBtn.Interactable = true;
        timer?.stopTimer();
        timer?.GameObject.SetActive(false);
    }

    /// <summary>The full-screen player the recording plays in.</summary>
    public VideoPlayerScript? fullScreenPlayer;

    public void playRecoredVideo()
    {
        if (recordedVideoPath == null || fullScreenPlayer == null) return;
        fullScreenPlayer.GameObject.SetActive(true);
        fullScreenPlayer.playVideoPlayerSoothing(recordedVideoPath);
    }

    public void shareRecoredVideo() => ShareRecording(ShareVideoText);

    public void editVideo() => ShareRecording(EditVideoText);

    public void hideVideoPlayer() => videoPlayer?.SetActive(false);

    private void ShareRecording(string text)
    {
        if (recordedVideoPath == null) return;
        sharePanel?.Show(new ShareItem(text, FilePath: recordedVideoPath));
    }

    private void AttachInputs()
    {
        if (recorder == null || clock == null) return;
        if (Engine.Services.Find<ISnapshotSource>() is { } pictures && Camera.Main(Engine) is { } camera)
            cameraInput = CameraInput.Attach(camera.GameObject, recorder, clock, pictures);
        if (audioMixer != null) audioInput = AudioInput.Attach(recorder, clock, audioMixer, mute: true);
    }

    // Releasing twice (a stop while paused) is harmless.
    private void ReleaseInputs()
    {
        audioInput?.Release();
        cameraInput?.Release();
        (audioInput, cameraInput) = (null, null);
    }

    private void TakeLastPicture()
    {
        try
        {
            Utilty.takePhoto(LastImageName);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Engine.Log.Warn($"The last picture could not be taken: {e.Message}");
        }
    }

    private void ShowLastPicture()
    {
        if (lastPicImage == null) return;
        try
        {
            var previous = lastPicImage.Texture;
            lastPicImage.Texture = Utilty.getLastPic();
            previous?.Dispose();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Engine.Log.Warn($"No last picture to show: {e.Message}");
        }
    }

    private TextStamp? WatermarkStamp()
    {
        var mark = gameSaver?.WaterMark;
        var text = string.IsNullOrEmpty(mark?.text) ? DefaultWatermark : mark.text;
        var fonts = Engine.Services.Find<FontLibrary>();
        var font = fonts?.PathOf(mark?.font ?? FontLibrary.DefaultFont);
        if (font == null) return null;
        return new TextStamp(text, Path.GetFullPath(font), string.IsNullOrEmpty(mark?.text) ? "#FFFFFFB0" : mark.color);
    }

    private void SetRecorderLabel(string text)
    {
        if (recorderBtn?.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
    }

    private void ShowPauseLook(bool resume)
    {
        if (pauseResumeBtn == null || pauseResumeBtn.Transform.ChildCount < 2) return;
        pauseResumeBtn.Transform.GetChild(0).GameObject.SetActive(!resume);
        pauseResumeBtn.Transform.GetChild(1).GameObject.SetActive(resume);
    }

    private void ShowRecordingNotice(string? text)
    {
        if (recordingNotice == null) return;
        recordingNotice.text = text ?? "";
        recordingNotice.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }
}
