using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// The main screen's interface sounds, made in code and played on one source in the mixer's UI
/// group, so the settings' interface volume governs them. Clip 0 is the click.
/// </summary>
public static class InterfaceSounds
{
    public const int Click = 0;

    private static readonly Lazy<AudioClip[]> clips = new(() => [MakeClick()]);

    /// <summary>The screen's "audioManager" source and its clips.</summary>
    public static void Build(Scene scene, UIManager ui)
    {
        var mixer = scene.Engine.Services.Find<AudioMixer>();
        ui.audioManager = scene.Create("audioManager").AddComponent(new AudioSource { outputAudioMixerGroup = mixer?.FindGroup(StandardMixer.Ui) });
        ui.audioClips = clips.Value;
    }

    /// <summary>A soft wooden tick: a short high blip over a breath of noise.</summary>
    private static AudioClip MakeClick() => new SoundSynth(0.08f)
        .Tone(0, 0.05f, SoundSynth.Glide(1800, 900, 0.03f), SoundSynth.Pluck(0.001f, 0.012f))
        .Noise(0, 0.015f, _ => 4000, SoundSynth.Pluck(0.0005f, 0.004f, 0.4f))
        .ToClip("click", 0.5f);
}
