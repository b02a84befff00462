/*
 * Sends key, gamepad and scroll events through the host and reads the result from the director's
 * on-screen controls. Each event needs a step before its effect is checked.
 */
using System.Numerics;
using Kavro.Platform.Input;

namespace Kavro.App.Tests.Shooting;

/// <summary>Keys, the wheel and a gamepad reach the same sticks and zoom as the fingers do.</summary>
public sealed class DesktopDrivingTests : IDisposable
{
    private readonly ShootingHost scene = new(characters: 1);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void KeysAndPadSticks_PushTheOnScreenSticks_AndLetGo()
    {
        var d = scene.Director;
        scene.Host.Send(InputEvent.Press(Key.Up));
        scene.Host.Send(InputEvent.Press(Key.E));
        scene.Host.Step();
        Assert.Equal(new Vector2(0, 1), d.joystick!.Direction);
        Assert.Equal(1f, d.joystickPos!.Horizontal);

        // The keys are let go first, so that what the sticks show next comes from the pad alone.
        scene.Host.Send(InputEvent.Release(Key.Up));
        scene.Host.Send(InputEvent.Release(Key.E));
        scene.Host.Send(InputEvent.Pad(new Vector2(-0.5f, 0.25f), new Vector2(-0.7f, 0.9f), 0));
        scene.Host.Step();
        Assert.Equal(new Vector2(-0.5f, 0.25f), d.joystick.Direction);
        // The second stick takes only the sideways part: (-0.7, 0.9) arrives as (-0.7, 0).
        Assert.Equal(new Vector2(-0.7f, 0), d.joystickPos.Direction);

        scene.Host.Send(InputEvent.Pad(Vector2.Zero, Vector2.Zero, 0));
        scene.Host.Step();
        Assert.Equal(Vector2.Zero, d.joystick.Direction);
    }

    [Fact]
    public void WheelOverTheScene_ZoomsTheActiveCharactersCamera()
    {
        var d = scene.Director;
        var before = d.zoomController!.Value;
        scene.Host.Send(InputEvent.Scroll(new Vector2(640, 300), 2));
        scene.Host.Step();
        // Scrolling by a positive amount lowers the zoom value, here by two notches, and the
        // active camera's middle radius has to equal the new value.
        Assert.Equal(before - 2 * Kavro.App.Shooting.DesktopDriving.ZoomPerNotch, d.zoomController.Value, 4);
        Assert.Equal(d.zoomController.Value, d.mainCharector!.charectorCamera!.MiddleRadius, 4);
    }
}
