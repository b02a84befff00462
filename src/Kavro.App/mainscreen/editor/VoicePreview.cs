using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The voice page's "Try it": three seconds from the microphone, then played back through the
/// mixer's voice group at the pitch the slider gives, so the user hears the voice before choosing it.
/// </summary>
public sealed class VoicePreview : Component
{
    public const float Seconds = 3;
    public const string Idle = "Try it";
    public const string Listening = "Speak now...";
    public const string Playing = "Playing...";
    public const string NoMicrophone = "No microphone was found.";
    private const float GiveUpAfter = Seconds + 2;

    /// <summary>The button's label, which says what the preview is doing.</summary>
    public required Text Label { get; init; }
    public required Func<float> Pitch { get; init; }

    private AudioSource? speaker;
    private bool running;

    /// <summary>The clip last heard, as recorded.</summary>
    public AudioClip? Heard { get; private set; }

    public void Try()
    {
        if (!running) StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        speaker?.Stop();
        if (running) Engine.Services.Find<Microphone>()?.End(null);
        running = false;
        Label.text = Idle;
    }

    private IEnumerator<object?> Run()
    {
        running = true;
        var mixer = Engine.Services.Find<AudioMixer>();
        var microphone = Engine.Services.Find<Microphone>();
        var rate = mixer?.SampleRate ?? AudioMixer.OutputSampleRate;
        var live = microphone?.Start(null, false, (int)Seconds, rate);
        if (live == null || microphone == null)
        {
            Fail(NoMicrophone);
            yield break;
        }
        Label.text = Listening;
        var waited = 0f;
        while (live.TotalWritten < live.Samples && microphone.IsRecording(null) && waited < GiveUpAfter)
        {
            waited += Engine.Time.UnscaledDeltaTime;
            yield return null;
        }
        microphone.End(null);
        var samples = new float[Math.Min(live.Samples, (int)live.TotalWritten)];
        live.GetData(samples, 0);
        if (samples.Length == 0)
        {
            Fail(NoMicrophone);
            yield break;
        }
        Heard = new AudioClip("voice-try", samples, rate);
        speaker ??= GameObject.AddComponent(new AudioSource { outputAudioMixerGroup = mixer?.FindGroup(StandardMixer.Voice) });
        mixer?.SetFloat(StandardMixer.VoiceChanger, Pitch());
        speaker.Clip = Heard;
        speaker.Play();
        Label.text = Playing;
        yield return new WaitUntil(() => !speaker.isPlaying);
        Label.text = Idle;
        running = false;
    }

    // The button says what went wrong for a moment, then offers the preview again.
    private void Fail(string problem)
    {
        Label.text = problem;
        running = false;
        Invoke(nameof(ShowIdle), 3f);
    }

    public void ShowIdle()
    {
        if (!running) Label.text = Idle;
    }
}
