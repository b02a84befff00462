namespace Kavro.Platform.Media;

/// <summary>What every recording is encoded with.</summary>
public sealed record RecorderSettings(int Width, int Height, int SampleRate, int Channels)
{
    public const int DefaultFrameRate = 30;

    public int FrameRate { get; init; } = DefaultFrameRate;
    public int VideoBitRate { get; init; } = 10_000_000;
    public double KeyframeSeconds { get; init; } = 2;
    public int AudioBitRate { get; init; } = 64_000;

    /// <summary>How long ffmpeg may take nothing while a picture or sound waits on it before it counts as hung.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Text burnt into the top right corner of every picture (the user's watermark), or null.</summary>
    public TextStamp? Stamp { get; init; }

    public int FrameBytes => Width * Height * 4;
}

/// <summary>A line of text drawn over the picture: its font file and colour as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed record TextStamp(string Text, string FontFile, string Color, int FontSize = 40);
