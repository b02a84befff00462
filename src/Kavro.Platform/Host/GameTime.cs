namespace Kavro.Platform.Host;

/// <summary>The engine's clock. Hosts advance it once a frame; tests drive it by hand.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since start (scaled).</summary>
    public float Time { get; private set; }
    /// <summary>Seconds of game time since the previous frame (scaled).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frames longer than this are clamped so a stall does not jump the world.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float seconds)
    {
        seconds = Math.Clamp(seconds, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = seconds;
        UnscaledTime += seconds;
        DeltaTime = seconds * TimeScale;
        Time += DeltaTime;
    }
}
