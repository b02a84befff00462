using Kavro.Platform.Audio;
using Kavro.Platform.Media;
using Kavro.Platform.Storage;
using Kavro.Platform.Tasks;

namespace Kavro.App.Shooting;

/// <summary>
/// How much later than it is heard the voice reaches a recording, so that in the video the mouth
/// opens on its word. The mouth trails the voice by the lip-sync's lag, which grows as frames get
/// slower, so by default ("auto") the delay follows the frame time frame by frame; a number of
/// milliseconds in <see cref="Setting"/> fixes it instead. Effects and music are never delayed,
/// and what the user hears is not.
/// </summary>
public sealed class VoiceDelay(GameManagerHelper scene)
{
    public const string Setting = "Recording.VoiceDelayMs";
    public const string Auto = "auto";

    // How quickly the estimate follows a change of frame rate: about a second's frames.
    private const double FollowSeconds = 1;
    // Until frames have been timed: the frame rate the scenes ask for.
    private const double FirstFrameSeconds = 1.0 / 60;

    private Coroutine? routine;

    /// <summary>
    /// The voice's delay for frames of <paramref name="frameSeconds"/>: the mouth's lag, less the
    /// way the voice still goes after the lip-sync heard it (through the pitch shifter), less the
    /// recorder's habit of showing each picture from the start of its frame slot, half a slot early
    /// on average.
    /// </summary>
    public static double For(double frameSeconds) =>
        Math.Max(0, LipSync.MouthLag(frameSeconds, LipSyncRuntime.SamplingInterval, LipSyncRuntime.BlendSpeed)
                    - PitchShiftEffect.LatencySamples / (double)AudioMixer.OutputSampleRate
                    - 0.5 / RecorderSettings.DefaultFrameRate);

    /// <summary>Puts the delay on the voice group: the fixed one, or one that follows the frames from now on.</summary>
    public void Start()
    {
        Stop();
        if (scene.audioMixer?.FindGroup(StandardMixer.Voice) is not { } voice) return;
        var setting = scene.Engine.Services.Find<Settings>()?.Get(Setting, Auto) ?? Auto;
        if (int.TryParse(setting, out var ms))
        {
            scene.audioMixer.SetRecordingDelay(voice, ms / 1000.0);
            return;
        }
        routine = scene.StartCoroutine(Follow(scene.audioMixer, voice));
    }

    public void Stop()
    {
        scene.StopCoroutine(routine);
        routine = null;
    }

    // The lag of each frame, averaged over the last second or so: frames that come unevenly give
    // the lag they cause on average, which the frame time's average would not.
    private IEnumerator<object?> Follow(AudioMixer mixer, AudioMixerGroup voice)
    {
        var time = scene.Engine.Time;
        var delay = For(FirstFrameSeconds);
        while (true)
        {
            mixer.SetRecordingDelay(voice, Math.Round(delay, 3));
            yield return null;
            if (time.DeltaTime > 0) delay += (For(time.DeltaTime) - delay) * Math.Min(1, time.UnscaledDeltaTime / FollowSeconds);
        }
    }
}
