/*
 * Turns a block of samples into bin magnitudes through Of, the only way to make an instance, and
 * DominantFrequency then searches those magnitudes for a peak.
 */
using NAudio.Dsp;

namespace Kavro.Platform.Audio;

/// <summary>Magnitude spectrum of a window of samples (Hann-windowed FFT), and its strongest frequency.</summary>
public sealed class Spectrum
{
    private Spectrum(float[] magnitudes, float binHz)
    {
        Magnitudes = magnitudes;
        BinHz = binHz;
    }

    /// <summary>Magnitudes of bins 0..N/2.</summary>
    public float[] Magnitudes { get; }
    public float BinHz { get; }

    public static Spectrum Of(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Finds the smallest power of two that holds the samples, at least 2. With 1000 samples m
        // is 10 and n is 1024; the last 24 entries stay zero.
        var m = 1;
        while ((1 << m) < samples.Length) m++;
        var n = 1 << m;
        var data = new Complex[n];
        for (var i = 0; i < samples.Length; i++)
            data[i].X = samples[i] * (float)FastFourierTransform.HannWindow(i, samples.Length);
        FastFourierTransform.FFT(true, m, data);
        var mags = new float[n / 2 + 1];
        for (var i = 0; i < mags.Length; i++) mags[i] = MathF.Sqrt(data[i].X * data[i].X + data[i].Y * data[i].Y);
        return new Spectrum(mags, (float)sampleRate / n);
    }

    /// <summary>The frequency of the strongest bin between the two limits, refined between neighbouring bins.</summary>
    public float DominantFrequency(float fromHz = 50f, float toHz = 4000f)
    {
        // The limits stay one bin inside the array so that both neighbours of the best bin exist.
        var first = Math.Max(1, (int)(fromHz / BinHz));
        var last = Math.Min(Magnitudes.Length - 2, (int)(toHz / BinHz));
        var best = first;
        for (var i = first; i <= last; i++) if (Magnitudes[i] > Magnitudes[best]) best = i;
        float a = Magnitudes[best - 1], b = Magnitudes[best], c = Magnitudes[best + 1];
        var denominator = a - 2 * b + c;
        // The vertex of a parabola through the three magnitudes: 1, 3, 2 give 0.5 * (1 - 2) / -3,
        // about 0.17 bins upwards. A flat top would divide by zero, so it gets no offset.
        var offset = denominator == 0 ? 0 : 0.5f * (a - c) / denominator;
        return (best + offset) * BinHz;
    }
}
