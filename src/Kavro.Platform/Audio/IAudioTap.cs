namespace Kavro.Platform.Audio;

/// <summary>
/// Receives every block the mixer produces, on the audio thread, before it goes to the device
/// (the recorder's sound input). <paramref name="sampleClock"/> is the index of the block's first
/// sample since the mixer started, so a tap can place each block exactly in time.
/// </summary>
public interface IAudioTap
{
    void OnAudioBlock(ReadOnlySpan<float> samples, long sampleClock, int sampleRate);
}
