using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The shooting scene's sound effects, made in code: the seven tiles' "sound-0" to "sound-6"
/// (boing, pop, whoosh, drum roll, giggle, bell, slide whistle), the slap's "Sound/HitSound" and the
/// phone's looping ring "Sound/PhoneRing".
/// </summary>
public static class SoundEffects
{
    public const string TilePath = "UI/ShottingScreen/Sounds/";
    public const string HitSound = "Sound/HitSound";
    public const string PhoneRing = "Sound/PhoneRing";

    private static readonly (string Path, Func<AudioClip> Make)[] All =
    [
        (TilePath + "sound-0", Boing),
        (TilePath + "sound-1", Pop),
        (TilePath + "sound-2", Whoosh),
        (TilePath + "sound-3", DrumRoll),
        (TilePath + "sound-4", Giggle),
        (TilePath + "sound-5", Bell),
        (TilePath + "sound-6", SlideWhistle),
        (HitSound, Slap),
        (PhoneRing, Ring),
    ];

    public static IEnumerable<string> Paths => All.Select(e => e.Path);

    private static readonly Lazy<AudioClip> carEngine = new(CarEngineLoop);

    /// <summary>The cars' engine hum, one clip for the process: a loop that the car plays higher as it goes faster.</summary>
    public static AudioClip CarEngine => carEngine.Value;

    /// <summary>Makes every clip once per process and registers it under its resource path.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var (path, make) in All) resources.GetOrAdd(path, make);
    }

    /// <summary>A spring: a low tone that wobbles up and down while it dies away.</summary>
    private static AudioClip Boing() => new SoundSynth(0.9f)
        .Tone(0, 0.9f, t => 180 + 90 * MathF.Sin(2 * MathF.PI * 9 * t) * MathF.Exp(-3 * t) + 60 * t, SoundSynth.Pluck(0.005f, 0.3f), harmonics: 0.4f)
        .ToClip("sound-0");

    /// <summary>A cork: a quick downward blip over a tiny burst of noise.</summary>
    private static AudioClip Pop() => new SoundSynth(0.25f)
        .Tone(0, 0.12f, SoundSynth.Glide(1400, 300, 0.08f), SoundSynth.Pluck(0.002f, 0.03f))
        .Noise(0, 0.03f, _ => 3000, SoundSynth.Pluck(0.001f, 0.008f, 0.6f))
        .ToClip("sound-1");

    /// <summary>Wind rushing past: noise whose pitch sweeps up and back, quick to rise and slow to fade.</summary>
    private static AudioClip Whoosh() => new SoundSynth(0.8f)
        .Noise(0, 0.8f, t => 500 + 2600 * MathF.Sin(MathF.PI * t / 0.8f), SoundSynth.Pluck(0.04f, 0.22f), q: 3f)
        .ToClip("sound-2", 0.7f);

    /// <summary>A snare roll that grows louder and ends on a hit with a cymbal-like splash.</summary>
    private static AudioClip DrumRoll()
    {
        var synth = new SoundSynth(1.8f);
        for (var t = 0f; t < 1.3f; t += 1f / 24)
            synth.Noise(t, 0.05f, _ => 1800, SoundSynth.Pluck(0.001f, 0.015f, 0.3f + 0.5f * t / 1.3f), q: 1.5f);
        synth.Tone(1.35f, 0.4f, SoundSynth.Glide(110, 60, 0.3f), SoundSynth.Pluck(0.002f, 0.12f))
            .Noise(1.35f, 0.45f, _ => 6000, SoundSynth.Pluck(0.002f, 0.15f, 0.8f), q: 0.8f);
        return synth.ToClip("sound-3");
    }

    /// <summary>A giggle: five bright chirps that rise and bounce, quicker and higher each time.</summary>
    private static AudioClip Giggle()
    {
        var synth = new SoundSynth(1.1f);
        for (var i = 0; i < 5; i++)
        {
            var start = i * 0.19f;
            var baseHz = 620f + 50 * i;
            synth.Tone(start, 0.14f, t => baseHz + 500 * MathF.Sin(MathF.PI * t / 0.14f), SoundSynth.Swell(0.14f), harmonics: 0.5f);
        }
        return synth.ToClip("sound-4");
    }

    /// <summary>A small bell: partials at bell-like ratios, the high ones fading first.</summary>
    private static AudioClip Bell()
    {
        var synth = new SoundSynth(1.6f);
        (float Ratio, float Level, float Decay)[] partials = [(1f, 1f, 0.7f), (2.76f, 0.5f, 0.35f), (5.4f, 0.25f, 0.18f), (8.93f, 0.12f, 0.1f)];
        foreach (var (ratio, level, decay) in partials)
            synth.Tone(0, 1.6f, _ => 880 * ratio, SoundSynth.Pluck(0.002f, decay, level));
        return synth.ToClip("sound-5");
    }

    /// <summary>A cartoon slide whistle: up, a wobble at the top, and down again.</summary>
    private static AudioClip SlideWhistle() => new SoundSynth(1.2f)
        .Tone(0, 1.2f, t => t < 0.5f ? 500 + 1100 * t / 0.5f : 1600 - 1100 * (t - 0.5f) / 0.7f + 30 * MathF.Sin(2 * MathF.PI * 6 * t),
            t => Math.Min(1f, t / 0.03f) * Math.Clamp((1.2f - t) / 0.2f, 0f, 1f))
        .ToClip("sound-6", 0.6f);

    /// <summary>A toy engine's putter: a buzzy tone and its lower octave, throbbing with the firing of the
    /// cylinders. Whole cycles in one second, so the clip loops without a click.</summary>
    private static AudioClip CarEngineLoop() => new SoundSynth(1f)
        .Tone(0, 1f, _ => 90, t => 0.5f + 0.5f * MathF.Pow(MathF.Sin(MathF.PI * 25 * t), 2), harmonics: 0.9f)
        .Tone(0, 1f, _ => 45, _ => 0.5f)
        .ToClip("CarEngine", 0.5f);

    /// <summary>A slap: a sharp burst of noise over a short thump.</summary>
    private static AudioClip Slap() => new SoundSynth(0.3f)
        .Noise(0, 0.08f, _ => 2500, SoundSynth.Pluck(0.001f, 0.02f), q: 0.9f)
        .Tone(0, 0.15f, SoundSynth.Glide(160, 70, 0.1f), SoundSynth.Pluck(0.002f, 0.04f, 0.7f))
        .ToClip("Sound/HitSound");

    /// <summary>One ring of a telephone, for looping: two trills of a warbling bell, then a pause.</summary>
    private static AudioClip Ring()
    {
        var synth = new SoundSynth(2f);
        foreach (var start in new[] { 0f, 0.55f })
            synth.Tone(start, 0.4f, t => 1250 + 120 * MathF.Sign(MathF.Sin(2 * MathF.PI * 20 * t)), t => Math.Min(1f, t / 0.01f) * Math.Clamp((0.4f - t) / 0.02f, 0f, 1f) * 0.6f, harmonics: 0.3f);
        return synth.ToClip("PhoneRing", 0.6f);
    }
}
