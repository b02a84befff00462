using System.Numerics;
using Kavro.Platform.Input;
using Raylib_cs;

namespace Kavro.Platform.Window;

/// <summary>The pointer as raylib sees it once a frame: a press and release within one frame go unseen.</summary>
internal sealed class PolledPointer : IPointerSource
{
    private Vector2 last = new(-1, -1);

    public Vector2 Position => Raylib.GetMousePosition();

    public void Poll(InputSystem input)
    {
        var mouse = Position;
        if (mouse != last) input.Enqueue(InputEvent.Move(mouse));
        last = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.Enqueue(InputEvent.Down(mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.Enqueue(InputEvent.Up(mouse));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Enqueue(InputEvent.Scroll(mouse, wheel));
    }

    public void Close() { }
}
