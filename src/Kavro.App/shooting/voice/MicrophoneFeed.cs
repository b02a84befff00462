using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The microphone's life in the scene: recorded into a looping 1 s clip at the output rate and
/// played, muted until a recording runs, through the voice group's pitch shifter. Without a
/// microphone, or with one that delivers nothing, a small notice says why and offers to try
/// again; a microphone that goes away mid-scene brings the notice back. The voice reaches the
/// recording as late as the mouth follows it (<see cref="VoiceDelay"/>), so the video shows the
/// mouth on its word. What the user hears stays as quick as it is.
/// </summary>
public sealed class MicrophoneFeed(GameManagerHelper scene)
{
    public const string NoMicrophoneText = "No microphone found: the scene goes on without your voice.";
    public const string SilentMicrophoneText = "The microphone is silent: the scene goes on without your voice.";
    private const float SilentAfterSeconds = 3f;

    private readonly VoiceDelay voiceDelay = new(scene);
    private Coroutine? routine;

    private Engine Engine => scene.Engine;

    /// <summary>Starts (or starts again) the microphone on the director's <c>microphoneSource</c>.</summary>
    public void Start()
    {
        voiceDelay.Start();
        scene.StopCoroutine(routine);
        routine = scene.StartCoroutine(Run());
    }

    /// <summary>Stops the source and ends the microphone (the scene's end).</summary>
    public void Stop()
    {
        scene.StopCoroutine(routine);
        voiceDelay.Stop();
        scene.microphoneSource?.Stop();
        Engine.Services.Find<Microphone>()?.End(null);
    }

    private IEnumerator<object?> Run()
    {
        var microphone = Engine.Services.Find<Microphone>();
        if (scene.microphoneSource is not { } source || microphone == null) yield break;
        source.Stop();
        microphone.End(null);
        // Muted it stays, as the scene made it, until a recording unmutes it.
        source.loop = true;
        source.outputAudioMixerGroup = scene.audioMixer?.FindGroup(StandardMixer.Voice);
        var clip = microphone.Start(null, true, 1, scene.audioMixer?.SampleRate ?? AudioMixer.OutputSampleRate);
        source.Clip = clip;
        ShowNotice(null);
        var waited = 0f;
        while (microphone.GetPosition(null) <= 0)
        {
            // Without a device nothing will come; a silent one gets a moment before the notice.
            if (clip == null || waited >= SilentAfterSeconds) ShowNotice(clip == null ? NoMicrophoneText : SilentMicrophoneText);
            waited += Engine.Time.DeltaTime;
            yield return null;
        }
        ShowNotice(null);
        source.Play();
        while (microphone.IsRecording(null)) yield return new WaitForSeconds(0.5f);
        // It went away: what played stops cleanly, the mixer and the scene go on.
        source.Stop();
        ShowNotice(NoMicrophoneText);
    }

    private void ShowNotice(string? text)
    {
        if (scene.microphoneNotice is not { } notice) return;
        if (text != null && notice.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
        notice.SetActive(text != null);
    }
}
