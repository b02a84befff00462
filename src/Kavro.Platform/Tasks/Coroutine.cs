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

    /// <summary>Runs until the next yield that has to wait. Exceptions end the task and are rethrown.</summary>
    internal void Step(float now)
    {
        if (IsDone) return;
        if (waitCondition != null)
        {
            if (!waitCondition()) return;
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
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    var until = now + w.Seconds;
                    waitCondition = () => Clock!() >= until;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    waitCondition = w.Condition;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    waitCondition = () => !w.Condition();
                    return;
                case IEnumerator<object?> nested:
                    stack.Push(nested);
                    continue;
                case IWaitable op:
                    if (op.IsDone) return;
                    waitCondition = () => op.IsDone;
                    return;
                default:
                    return;
            }
        }
    }

    internal Func<float>? Clock { get; set; }
    internal int LastStepFrame { get; set; } = -1;
}
