using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The microphone's life in the scene: recorded into a looping 1 s clip at the output rate and
/// played, muted until a recording runs, through the voice group's pitch shifter. Without a
/// microphone, or with one that delivers nothing, a small notice says why and offers to try
/// again; a microphone that goes away mid-scene brings the notice back.
/// </summary>
public partial class GameManagerHelper
{
    public const string NoMicrophoneText = "No microphone found: the scene goes on without your voice.";
    public const string SilentMicrophoneText = "The microphone is silent: the scene goes on without your voice.";
    private const float SilentAfterSeconds = 3f;

    /// <summary>The notice with its "Text" and "RetryBtn"; hidden while the voice works.</summary>
    public GameObject? microphoneNotice;
    private Coroutine? microphoneRoutine;

    /// <summary>Starts (or starts again) the microphone on <see cref="microphoneSource"/>.</summary>
    public void startMicrophone()
    {
        StopCoroutine(microphoneRoutine);
        microphoneRoutine = StartCoroutine(RunMicrophone());
    }

    private IEnumerator<object?> RunMicrophone()
    {
        var microphone = Engine.Services.Find<Microphone>();
        if (microphoneSource == null || microphone == null) yield break;
        microphoneSource.Stop();
        microphone.End(null);
        // Muted it stays, as the scene made it, until a recording unmutes it.
        microphoneSource.loop = true;
        microphoneSource.outputAudioMixerGroup = audioMixer?.FindGroup(StandardMixer.Voice);
        var clip = microphone.Start(null, true, 1, audioMixer?.SampleRate ?? AudioMixer.OutputSampleRate);
        microphoneSource.Clip = clip;
        ShowMicrophoneNotice(null);
        var waited = 0f;
        while (microphone.GetPosition(null) <= 0)
        {
            // Without a device nothing will come; a silent one gets a moment before the notice.
            if (clip == null || waited >= SilentAfterSeconds) ShowMicrophoneNotice(clip == null ? NoMicrophoneText : SilentMicrophoneText);
            waited += Time.DeltaTime;
            yield return null;
        }
        ShowMicrophoneNotice(null);
        microphoneSource.Play();
        while (microphone.IsRecording(null)) yield return new WaitForSeconds(0.5f);
        // It went away: what played stops cleanly, the mixer and the scene go on.
        microphoneSource.Stop();
        ShowMicrophoneNotice(NoMicrophoneText);
    }

    /// <summary>Stops the source and ends the microphone (the scene's end).</summary>
    public void stopMicrophone()
    {
        StopCoroutine(microphoneRoutine);
        microphoneSource?.Stop();
        Engine.Services.Find<Microphone>()?.End(null);
    }

    private void ShowMicrophoneNotice(string? text)
    {
        if (microphoneNotice == null) return;
        if (text != null && microphoneNotice.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
        microphoneNotice.SetActive(text != null);
    }
}
