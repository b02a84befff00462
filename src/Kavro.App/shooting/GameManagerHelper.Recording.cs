using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Media;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>Recording (<see cref="SceneRecorder"/>): REC, pause and STOP, and the video player panel.</summary>
public partial class GameManagerHelper
{
    public const string RecordingFolder = Utilty.RecordingFolder;
    public const string ShareVideoText = "Kavro share or upload video.";
    public const string EditVideoText = "Select any video editor and edit.";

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
    /// <summary>The big 3-2-1 in the middle of the picture before a take.</summary>
    public Text? countdownText;
    /// <summary>The full-screen player the recording plays in.</summary>
    public VideoPlayerScript? fullScreenPlayer;

    public SceneRecorder Recording { get; }

    public void recordScreen() => Recording.Toggle();

    public bool StartRecording() => Recording.Start();

    public void pauseResumeRecorder() => Recording.PauseOrResume();

    public void PauseRecording() => Recording.Pause();

    public void ResumeRecording() => Recording.Resume();

    public void StopRecording() => Recording.Stop();

    public void finalStopRecording() => Recording.ShowTake();

    public void playRecoredVideo() => Recording.Play();

    public void shareRecoredVideo() => Recording.Share(ShareVideoText);

    public void editVideo() => Recording.Share(EditVideoText, edit: true);

    public void hideVideoPlayer() => videoPlayer?.SetActive(false);
}
