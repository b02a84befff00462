using System.Diagnostics;

namespace Kavro.Platform.Media;

/// <summary>
/// The one clock that stamps a recording's pictures and sound: real time that stands still while
/// paused, so a pause leaves no gap. Read from the main thread and the audio thread alike.
/// </summary>
public sealed class RecordingClock
{
    private readonly Func<double> now;
    private readonly Lock gate = new();
    private double startedAt;
    private double pausedAt;
    private double pausedFor;
    private bool paused;

    /// <summary>A clock on real time, or on <paramref name="now"/> (seconds) for tests.</summary>
    public RecordingClock(Func<double>? now = null)
    {
        if (now == null)
        {
            var watch = Stopwatch.StartNew();
            now = () => watch.Elapsed.TotalSeconds;
        }
        this.now = now;
        startedAt = this.now();
    }

    public bool IsPaused
    {
        get { lock (gate) return paused; }
    }

    /// <summary>Recorded seconds so far.</summary>
    public double Seconds
    {
        get
        {
            lock (gate) return (paused ? pausedAt : now()) - startedAt - pausedFor;
        }
    }

    public void Pause()
    {
        lock (gate)
        {
            if (paused) return;
            paused = true;
            pausedAt = now();
        }
    }

    public void Resume()
    {
        lock (gate)
        {
            if (!paused) return;
            paused = false;
            pausedFor += now() - pausedAt;
        }
    }
}
