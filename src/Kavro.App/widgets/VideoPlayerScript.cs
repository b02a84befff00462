/*
 * Runs the full-screen player: Awake finds the controls by path and creates the movie player, a
 * play method shows the loader and starts a coroutine that prepares and starts the movie, and
 * Update keeps the seek bar and the time in step. The movie player holds the playing state, which
 * the button's label follows. Closing stops the movie and the coroutine and deactivates the
 * object, ready to be activated and played again.
 */
using Kavro.App.Data;
using Kavro.Platform.Audio;
using Kavro.Platform.Input;
using Kavro.Platform.Media;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// The full-screen player overlay: the movie on a black background, play/pause, a seek bar and
/// close (Escape closes too). It makes its own movie player and audio source when first shown.
/// </summary>
public class VideoPlayerScript : Component
{
    /// <summary>
    /// These paths are relative to the player's own object and must match the names VideoPlayerForm
    /// gives its children.
    /// </summary>
    public const string CloseButtonPath = "VideoHolder/CloseBtn";
    public const string PlayPausePath = "VideoHolder/PlayPauseBtn";
    public const string SeekBarPath = "VideoHolder/SeekBar";
    public const string TimePath = "VideoHolder/Time";
    public const string LoaderPath = "Loader";
    public const string PlayLabel = "Play";
    public const string PauseLabel = "Pause";
    public const float PrepareWaitSeconds = 2f;

    public RawImage image = null!;
    private MoviePlayer videoPlayer = null!;
    private AudioSource audioSource = null!;
    private Slider? seekBar;
    private Text? playPauseLabel;
    private Text? timeLabel;

    public MoviePlayer Player => videoPlayer;

    /// <summary>
    /// Only the close button is required; a layout may lack the other controls, which are then
    /// skipped.
    /// </summary>
    protected override void Awake()
    {
        GameObject.Find(CloseButtonPath)!.GetComponent<Button>()!.onClick.AddListener(close);
        GameObject.Find(PlayPausePath)?.GetComponent<Button>()?.onClick.AddListener(togglePlay);
        playPauseLabel = GameObject.Find(PlayPausePath + "/Text")?.GetComponent<Text>();
        seekBar = GameObject.Find(SeekBarPath)?.GetComponent<Slider>();
        timeLabel = GameObject.Find(TimePath)?.GetComponent<Text>();
        // The bar's value is a fraction of the movie: 0.25 of 80 seconds seeks to 20. The lambda
        // reads the field when it runs, so it can be added before setupVideo fills it.
        seekBar?.onValueChanged.AddListener(v => videoPlayer.Seek(v * videoPlayer.length));
        setupVideo();
    }

    /// <summary>
    /// Awake calls this once; each further call would add another audio source and movie player.
    /// </summary>
    public void setupVideo()
    {
        audioSource = GameObject.AddComponent<AudioSource>();
        videoPlayer = GameObject.AddComponent<MoviePlayer>();
        // At the end of the movie the button offers Play again.
        videoPlayer.loopPointReached += () => ShowPlaying(false);
    }

    /// <summary>Plays the gallery video of that base name.</summary>
    public void playVideoPlayer(string fileName)
    {
        showLoader();
        StartCoroutine(playVideo(Utilty.getVideoPath() + fileName + ".mp4"));
    }

    /// <summary>Plays a video by its full path.</summary>
    public void playVideoPlayerSoothing(string fileName)
    {
        showLoader();
        StartCoroutine(playVideo(fileName));
    }

    public IEnumerator<object?> playVideo(string fileName)
    {
        videoPlayer.Prepare(fileName);
        // Not ready at once: one wait of up to two seconds; a movie still not ready starts when it is.
        if (!videoPlayer.isPrepared)
        {
            // Unscaled time keeps the limit at two real seconds even when game time is slowed or
            // stopped.
            var until = Time.UnscaledTime + PrepareWaitSeconds;
            // Ready, failed or out of time, whichever comes first; all three go on to the same
            // steps below.
            yield return new WaitUntil(() => videoPlayer.isPrepared || videoPlayer.Error != null || Time.UnscaledTime >= until);
        }
        image.Texture = videoPlayer.Output;
        hideLoader();
        videoPlayer.Play();
        ShowPlaying(true);
    }

    public void showLoader() => GameObject.Find(LoaderPath)?.SetActive(true);

    public void hideLoader() => GameObject.Find(LoaderPath)?.SetActive(false);

    /// <summary>
    /// Shared by the close button and Escape. A movie that is loaded but paused still has its Url,
    /// so it is stopped too. Stopping the coroutines cancels a playVideo still waiting, which would
    /// otherwise start the movie after closing; as it then never hides the loader, that is done
    /// here.
    /// </summary>
    public void close()
    {
        if (videoPlayer.isPlaying || videoPlayer.Url != null) videoPlayer.Stop();
        StopAllCoroutines();
        hideLoader();
        GameObject.SetActive(false);
    }

    private void togglePlay()
    {
        // WillPlay counts as playing, so a press while a start is still pending takes it back.
        if (videoPlayer.isPlaying || videoPlayer.WillPlay) videoPlayer.Pause();
        else videoPlayer.Play();
        ShowPlaying(videoPlayer.isPlaying || videoPlayer.WillPlay);
    }

    /// <summary>
    /// The label names what a press will do, not the present state: "Pause" while playing.
    /// </summary>
    private void ShowPlaying(bool playing)
    {
        if (playPauseLabel != null) playPauseLabel.text = playing ? PauseLabel : PlayLabel;
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            close();
            return;
        }
        // Left alone while the user holds the bar, which would otherwise jump back under the
        // pointer. Setting it without notifying keeps this from calling the seek listener every
        // frame.
        if (seekBar != null && videoPlayer.length > 0 && !seekBar.IsPressed)
            seekBar.SetValueWithoutNotify((float)(videoPlayer.time / videoPlayer.length));
        // Blank until the length is known. The time is cut to whole seconds but the length
        // rounded: 65.9 of 119.6 seconds shows "1:05 / 2:00".
        if (timeLabel != null) timeLabel.text = videoPlayer.length > 0 ? Clock(videoPlayer.time) + " / " + Clock(Math.Round(videoPlayer.length)) : "";
    }

    /// <summary>Whole minutes and seconds, "1:05".</summary>
    public static string Clock(double seconds)
    {
        // Negative times count as zero and fractions are dropped. Minutes run on past an hour:
        // 3725 gives "62:05".
        var whole = (int)Math.Max(0, seconds);
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
