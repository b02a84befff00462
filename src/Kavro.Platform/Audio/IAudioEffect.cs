namespace Kavro.Platform.Audio;

/// <summary>A stage of a mixer group's chain, processing the group's block in place on the audio thread.</summary>
public interface IAudioEffect
{
    void Process(Span<float> block, int sampleRate);
}
