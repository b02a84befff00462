/*
 * Feeds the microphone into the audio source: Start begins a looping recording as the source's
 * clip, and PlayWhenHeard waits frame by frame until the recording position has left zero before
 * it plays.
 */
using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>A stand-alone loop-back: plays the default microphone through the audio source on the same object.</summary>
public class MicrophoneInput : Component
{
    public const int SampleRate = 44100;

    public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        var microphone = Engine.Services.Find<Microphone>();
        if (audioSource == null || microphone == null) return;
        audioSource.Clip = microphone.Start(null, true, 1, SampleRate);
        audioSource.loop = true;
        StartCoroutine(PlayWhenHeard(microphone));
    }

    private IEnumerator<object?> PlayWhenHeard(Microphone microphone)
    {
        while (microphone.GetPosition(null) <= 0) yield return null;
        // Start returns early without an audio source, so it is set here.
        audioSource!.Play();
    }
}
