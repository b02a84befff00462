namespace Kavro.Platform.Audio;

/// <summary>
/// Building blocks for effects made in code: tones that glide, noise, simple filters and
/// envelopes, summed into a buffer at a sample rate. Each call adds into the buffer so layers combine.
/// </summary>
public sealed class SoundSynth(float seconds, int sampleRate = AudioMixer.OutputSampleRate, int seed = 1)
{
    private readonly Random random = new(seed);

    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = new float[(int)(seconds * sampleRate)];

    /// <summary>A sine whose frequency follows <paramref name="frequency"/>(t) and level <paramref name="level"/>(t), t in seconds from <paramref name="start"/>.</summary>
    public SoundSynth Tone(float start, float length, Func<float, float> frequency, Func<float, float> level, float harmonics = 0f)
    {
        var phase = 0.0;
        ForRange(start, length, (i, t) =>
        {
            phase += 2 * Math.PI * frequency(t) / SampleRate;
            var s = Math.Sin(phase) + harmonics * (0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase));
            Samples[i] += (float)s * level(t);
        });
        return this;
    }

    /// <summary>Noise through a resonant band-pass whose centre follows <paramref name="centre"/>(t).</summary>
    public SoundSynth Noise(float start, float length, Func<float, float> centre, Func<float, float> level, float q = 2f)
    {
        float low = 0, band = 0;
        ForRange(start, length, (i, t) =>
        {
            // A state-variable filter: stable and cheap for a moving centre.
            var f = 2f * MathF.Sin(MathF.PI * Math.Min(centre(t), SampleRate / 6f) / SampleRate);
            var input = (float)(random.NextDouble() * 2 - 1);
            low += f * band;
            var high = input - low - band / q;
            band += f * high;
            Samples[i] += band * level(t);
        });
        return this;
    }

    /// <summary>Scales the whole buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        if (max > 0) for (var i = 0; i < Samples.Length; i++) Samples[i] *= peak / max;
        return Samples;
    }

    public AudioClip ToClip(string name, float peak = 0.8f) => new(name, Normalized(peak), SampleRate);

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls exponentially with time constant <paramref name="decay"/>.</summary>
    public static Func<float, float> Pluck(float attack, float decay, float gain = 1f) =>
        t => gain * (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay));

    /// <summary>Rises and falls smoothly over <paramref name="length"/> seconds.</summary>
    public static Func<float, float> Swell(float length, float gain = 1f) =>
        t => gain * MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f)), 2);

    /// <summary>Glides from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="length"/> seconds, evenly in pitch.</summary>
    public static Func<float, float> Glide(float from, float to, float length) =>
        t => from * MathF.Pow(to / from, Math.Clamp(t / length, 0f, 1f));

    private void ForRange(float start, float length, Action<int, float> sample)
    {
        var first = Math.Max(0, (int)(start * SampleRate));
        var last = Math.Min(Samples.Length, (int)((start + length) * SampleRate));
        for (var i = first; i < last; i++) sample(i, (float)(i - first) / SampleRate);
    }
}
