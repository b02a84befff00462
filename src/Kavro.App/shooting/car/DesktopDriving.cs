using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The desktop's ways to drive the on-screen sticks: WASD or the arrows move, Q and E or a mouse drag
/// over the scene orbit the camera, the wheel zooms; a gamepad's left stick moves and its right stick
/// orbits. In a car, which steers with the second stick, the sideways keys and the left stick's sideways
/// push steer as well. A finger or the mouse on a stick takes precedence.
/// </summary>
public class DesktopDriving : Component
{
    /// <summary>Stick push per pixel the mouse moves in a frame while dragging over the scene.</summary>
    public const float OrbitPerPixel = 0.08f;
    /// <summary>Zoom distance per wheel notch.</summary>
    public const float ZoomPerNotch = 0.35f;

    private bool orbiting;

    /// <summary>
    /// The keys and the gamepad's left stick push the move stick. The director calls it before each
    /// physics step as well, so a step sees the stick of the keys pressed in its own frame: W and Shift
    /// pressed together start a run.
    /// </summary>
    public Vector2 PushMoveStick()
    {
        var input = Engine.Input;
        var moving = Keys(input, Key.D, Key.Right, Key.A, Key.Left, Key.W, Key.Up, Key.S, Key.Down) + input.GamepadLeftStick;
        GetComponent<GameManagerHelper>()?.joystick?.SetDirection(moving);
        return moving;
    }

    protected override void Update()
    {
        if (GetComponent<GameManagerHelper>() is not { joystick: not null, joystickPos: { } look } director) return;
        var input = Engine.Input;
        var moving = PushMoveStick();

        // A drag that starts over the scene (no control under it) turns the camera.
        if (input.PointerPressedThisFrame) orbiting = !OverControl(input);
        if (!input.IsPointerHeld) orbiting = false;
        var orbit = new Vector2((input.GetKey(Key.E) ? 1 : 0) - (input.GetKey(Key.Q) ? 1 : 0), 0) + input.GamepadRightStick with { Y = 0 };
        if (orbiting) orbit.X += input.PointerDelta.X * OrbitPerPixel;
        if (director.mainCharector is { insideCar: true }) orbit.X += moving.X;
        look.SetDirection(new Vector2(Math.Clamp(orbit.X, -1, 1), 0));

        if (input.ScrollThisFrame != 0 && director.zoomController is { } zoom && !OverControl(input))
            zoom.Value = Math.Clamp(zoom.Value - input.ScrollThisFrame * ZoomPerNotch, zoom.MinValue, zoom.MaxValue);
    }

    // Interface elements have rect transforms; the scene's objects do not.
    private static bool OverControl(InputSystem input) => input.HitTest(input.PointerPosition)?.RectTransform != null;

    private static Vector2 Keys(InputSystem input, Key right, Key right2, Key left, Key left2, Key up, Key up2, Key down, Key down2) =>
        new((input.GetKey(right) || input.GetKey(right2) ? 1 : 0) - (input.GetKey(left) || input.GetKey(left2) ? 1 : 0),
            (input.GetKey(up) || input.GetKey(up2) ? 1 : 0) - (input.GetKey(down) || input.GetKey(down2) ? 1 : 0));
}
