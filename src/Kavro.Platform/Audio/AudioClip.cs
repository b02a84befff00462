namespace Kavro.Platform.Audio;

/// <summary>
/// Mono sound in memory: a fixed clip (an effect, a loaded file) or a live clip that a capture
/// device keeps writing into as a ring, with a write position that tells how far it got.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;
    private long written;

    public AudioClip(string name, float[] samples, int frequency, bool live = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        this.samples = samples;
        Frequency = frequency;
        IsLive = live;
    }

    public string Name { get; }
    public int Frequency { get; }
    public int Samples => samples.Length;
    public float Length => (float)samples.Length / Frequency;

    /// <summary>Written by a capture device rather than fixed.</summary>
    public bool IsLive { get; }

    /// <summary>Samples written so far into a live clip, counted from its start (it does not wrap).</summary>
    public long TotalWritten => Interlocked.Read(ref written);

    /// <summary>Where a live clip's next sample goes (0 until the device delivers).</summary>
    public int WritePosition => (int)(TotalWritten % Math.Max(1, samples.Length));

    /// <summary>Sample at an index counted from the clip's start; live clips wrap.</summary>
    internal float At(long index) => samples[(int)(index % samples.Length)];

    /// <summary>Copies samples from <paramref name="offset"/> (wrapping) into <paramref name="destination"/>.</summary>
    public void GetData(Span<float> destination, int offset)
    {
        for (var i = 0; i < destination.Length; i++) destination[i] = samples[(offset + i) % samples.Length];
    }

    /// <summary>Appends captured samples to a live clip (one writer thread).</summary>
    internal void Append(ReadOnlySpan<float> captured)
    {
        var at = written;
        foreach (var s in captured) samples[(int)(at++ % samples.Length)] = s;
        Interlocked.Exchange(ref written, at);
    }

    /// <summary>A silent live clip of <paramref name="seconds"/> for a capture device to fill.</summary>
    public static AudioClip CreateLive(string name, int seconds, int frequency) =>
        new(name, new float[Math.Max(1, seconds) * frequency], frequency, live: true);
}
