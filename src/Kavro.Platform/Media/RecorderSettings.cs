namespace Kavro.Platform.Media;

/// <summary>What every recording is encoded with.</summary>
public sealed record RecorderSettings(int Width, int Height, int SampleRate, int Channels)
{
    public int FrameRate { get; init; } = 30;
    public int VideoBitRate { get; init; } = 10_000_000;
    public double KeyframeSeconds { get; init; } = 2;
    public int AudioBitRate { get; init; } = 64_000;

    public int FrameBytes => Width * Height * 4;
}
