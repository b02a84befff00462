namespace Kavro.Platform.Window;

/// <summary>How the window host opens and when it stops.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Kavro";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    /// <summary>Writes a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Quits after this many seconds of running.</summary>
    public float? QuitAfterSeconds { get; init; }
}
