using System.Diagnostics;

namespace Kavro.Tests;

/// <summary>
/// The tests' one way to wait for a state: checks the condition, and between checks runs a step (a
/// frame of a host, say) and pauses a little, until it holds or the real time runs out.
/// </summary>
public static class Polling
{
    /// <summary>True as soon as <paramref name="condition"/> holds; false when <paramref name="seconds"/> passed without it.</summary>
    public static bool Until(Func<bool> condition, double seconds, Action? step = null, int pauseMilliseconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            step?.Invoke();
            Thread.Sleep(pauseMilliseconds);
        }
        return true;
    }
}
