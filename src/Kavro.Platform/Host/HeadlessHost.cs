using System.Numerics;
using Kavro.Platform.Input;

namespace Kavro.Platform.Host;

/// <summary>
/// Runs the engine without a window on a manual clock. Tests build a scene, step frames, inject
/// pointer and key events through the same input path as a user's, and read the scene graph.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(int width = 1280, int height = 720, Engine? engine = null)
    {
        Engine = engine ?? new Engine();
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
    }

    public Engine Engine { get; }

    public void Step(int frames = 1, float seconds = DefaultFrame)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(seconds);
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds, float frame = DefaultFrame)
    {
        var frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        Step(frames, frame);
    }

    /// <summary>Steps until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float frame = DefaultFrame)
    {
        for (var t = 0f; t <= maxSeconds; t += frame)
        {
            if (condition()) return true;
            Engine.Frame(frame);
        }
        return condition();
    }

    public void Send(InputEvent e) => Engine.Input.Enqueue(e);

    /// <summary>Presses, holds for a frame and releases the pointer at a screen point.</summary>
    public void Click(Vector2 at)
    {
        Send(InputEvent.Move(at));
        Send(InputEvent.Down(at));
        Step();
        Send(InputEvent.Up(at));
        Step();
    }

    /// <summary>Presses at a point, moves by <paramref name="delta"/> over a few frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 delta, int frames = 6)
    {
        Send(InputEvent.Move(from));
        Send(InputEvent.Down(from));
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Send(InputEvent.Move(from + delta * i / frames));
            Step();
        }
        Send(InputEvent.Up(from + delta));
        Step();
    }

    /// <summary>Drops files onto the window at a screen point, as a file manager does, and steps a frame.</summary>
    public void DropFiles(Vector2 at, params string[] paths)
    {
        Send(InputEvent.Drop(at, paths));
        Step();
    }

    public void PressKey(Key key)
    {
        Send(InputEvent.Press(key));
        Step();
        Send(InputEvent.Release(key));
        Step();
    }
}
