using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tasks;

/// <summary>
/// A step-wise task on the main thread. It yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, an <see cref="IWaitable"/>, another coroutine
/// or a nested routine, and is resumed by the engine once a frame after the frame's updates.
/// </summary>
public sealed class Coroutine : IWaitable
{
    private readonly Stack<IEnumerator<object?>> stack = new();
    private Func<bool>? waitCondition;

    internal Coroutine(IEnumerator<object?> routine, Component? owner)
    {
        stack.Push(routine);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs until the next yield that has to wait; false when it was still waiting. Exceptions end the task and are rethrown.</summary>
    internal bool Step(float now)
    {
        if (IsDone) return false;
        if (waitCondition != null)
        {
            if (!waitCondition()) return false;
            waitCondition = null;
        }
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                IsDone = true;
                throw;
            }
            if (IsDone) return true;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    var until = now + w.Seconds;
                    waitCondition = () => Clock!() >= until;
                    return true;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    waitCondition = w.Condition;
                    return true;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    waitCondition = () => !w.Condition();
                    return true;
                case IEnumerator<object?> nested:
                    stack.Push(nested);
                    continue;
                case IWaitable op:
                    if (op.IsDone) return true;
                    waitCondition = () => op.IsDone;
                    return true;
                default:
                    return true;
            }
        }
        return true;
    }

    internal Func<float>? Clock { get; set; }
    internal int LastStepFrame { get; set; } = -1;
}
