using Kavro.Platform.Audio;

namespace Kavro.App.Tests.Support;

/// <summary>Keeps the mixer's newest samples, as many as <paramref name="length"/>.</summary>
public sealed class RecentTap(int length) : IAudioTap
{
    private readonly float[] ring = new float[length];
    private long count;

    public void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate)
    {
        lock (ring) foreach (var s in samples) ring[count++ % ring.Length] = s;
    }

    public float[] Recent()
    {
        lock (ring) return [.. Enumerable.Range(0, ring.Length).Select(i => ring[(count + i) % ring.Length])];
    }
}
