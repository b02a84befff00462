using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// An on-screen stick: pressing or dragging inside its round base pushes the knob, and the push
/// is read as a direction of at most length 1 (x right, y up). Letting go centres it.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private RectTransform? handle;

    /// <summary>The knob that follows the push.</summary>
    public RectTransform? Handle
    {
        get => handle;
        set { handle = value; ShowKnob(); }
    }

    /// <summary>How far the knob may travel, as a fraction of the base's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Pushes shorter than this read as none.</summary>
    public float DeadZone { get; set; }

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool IsHeld { get; private set; }

    /// <summary>A push from another device (keys, a gamepad stick); the pointer wins while it holds the stick.</summary>
    public void SetDirection(Vector2 direction)
    {
        if (IsHeld) return;
        if (direction.Length() > 1) direction = Vector2.Normalize(direction);
        if (direction == Direction) return;
        Direction = direction;
        ShowKnob();
    }

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        Push(e.Position);
    }

    public void OnDrag(PointerEventData e) => Push(e.Position);

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
        ShowKnob();
    }

    private void Push(Vector2 screenPoint)
    {
        if (GameObject.RectTransform is not { } rt) return;
        var r = UiLayout.ScreenRect(rt);
        var radius = Math.Max(1f, Math.Min(r.Width, r.Height) / 2);
        // Window pixels run downwards; the stick's y runs up.
        var push = new Vector2(screenPoint.X - r.Center.X, r.Center.Y - screenPoint.Y) / radius;
        if (push.Length() > 1) push = Vector2.Normalize(push);
        Direction = push.Length() < DeadZone ? Vector2.Zero : push;
        ShowKnob();
    }

    private void ShowKnob()
    {
        if (handle == null || GameObject?.RectTransform is not { } rt) return;
        var size = UiLayout.LocalRect(rt).Size;
        handle.AnchoredPosition = Direction * Math.Min(size.X, size.Y) / 2 * HandleRange;
    }
}
