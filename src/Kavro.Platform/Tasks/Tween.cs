/*
 * Drives a setter along the ease-out curve each time TweenRunner calls Advance with the game time.
 * Cancelling, a false alive check and reaching the end all set IsDone, which makes the runner drop
 * the tween; only reaching the end raises Completed.
 */
namespace Kavro.Platform.Tasks;

/// <summary>A running change over time; <see cref="Cancel"/> stops it where it is.</summary>
public sealed class Tween : IWaitable
{
    private readonly Action<float> apply;
    private readonly Func<bool> alive;

    internal Tween(float start, float duration, Action<float> apply, Func<bool> alive, object? target)
    {
        Start = start;
        Duration = duration;
        this.apply = apply;
        this.alive = alive;
        Target = target;
    }

    public float Start { get; }
    public float Duration { get; }
    public object? Target { get; }
    public bool IsDone { get; private set; }
    public event Action? Completed;

    public void Cancel() => IsDone = true;

    /// <returns>false once the tween has ended.</returns>
    internal bool Advance(float now)
    {
        if (IsDone) return false;
        if (!alive()) { IsDone = true; return false; }
        // Start 10, Duration 2 and now 11 give 0.5, eased to about 0.97; a zero Duration finishes
        // at once without dividing.
        var f = Duration <= 0 ? 1f : Math.Clamp((now - Start) / Duration, 0f, 1f);
        apply(Easing.ExpoOut(f));
        if (f < 1f) return true;
        IsDone = true;
        Completed?.Invoke();
        return false;
    }
}
