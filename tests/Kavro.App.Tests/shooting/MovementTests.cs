/*
 * Checks MainCharector's movement step: smoothed speed, turning towards the camera's directions,
 * sprinting and the camera axis. Move sets the first joystick and calls moveCharector directly, so
 * movement advances without the host. Input events are different: they need a Host.Step before the
 * next Move can see them.
 */
using System.Numerics;
using Kavro.App.Data;
using Kavro.App.Shooting;
using Kavro.App.Tests.Support;
using Kavro.Platform.Animation;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>The controller's movement maths, one 0.02 s physics step at a time, against values worked out by hand.</summary>
public sealed class MovementTests : IDisposable
{
    private readonly AppHost app = new();
    private readonly MainCharector controller;
    private readonly Joystick stick, look;

    /// <summary>A body facing +Z and a main camera behind it looking along +Z (its right axis is +X).</summary>
    public MovementTests()
    {
        var scene = app.Engine.Scenes.Active;
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -3);
        var body = app.Engine.Resources.Instantiate(PlayerModel.TemplatePath, null, scene);
        controller = body.AddComponent<MainCharector>();
        stick = scene.Create("joystick").AddComponent<Joystick>();
        look = scene.Create("joystickPos").AddComponent<Joystick>();
        // One host step lets the new components start before a test uses them; the Animator
        // property relies on the controller having found its animator.
        app.Host.Step();
    }

    public void Dispose() => app.Dispose();

    private float Yaw => controller.Transform.EulerAngles.Y;
    private Animator Animator => controller.charectorAnimatior!;

    private void Move(float x, float y, int steps = 1)
    {
        stick.SetDirection(new Vector2(x, y));
        for (var i = 0; i < steps; i++) controller.moveCharector(stick, look);
    }

    [Fact]
    public void FullRight_SpeedFollowsBySmoothDamp_AndTheBodyTurnsAFifthOfTheWayEachStep()
    {
        Move(1, 0);
        // Smooth damp from 0 to 1, 0.1 s, one 0.02 s step: omega 20, x 0.4,
        // e = 1 / (1 + 0.4 + 0.48 * 0.16 + 0.235 * 0.064) = 0.6703133; speed = 1 - 1.4 * e.
        Assert.Equal(0.0615614f, Animator.GetFloat("Speed"), 5);
        // The damping velocity follows from the same numbers: 20 * 0.4 * 0.6703133 = 5.362506. It
        // is carried into the next step, so an error here would bend the later speeds.
        Assert.Equal(5.362506f, controller.velocity, 4);
        Assert.Equal(0f, Animator.GetFloat("Direction"));
        // Towards the camera's right (yaw 90) by slerp factor 10 * 1 * 0.02 = 0.2: 18 degrees, then 18 + 0.2 * 72.
        Assert.Equal(18f, Yaw, 3);
        Move(1, 0);
        Assert.Equal(32.4f, Yaw, 3);
    }

    [Fact]
    public void PulledBack_KeepingDirection_NoSpeed_DirectionMinusOne_NoTurn_NoSprint()
    {
        controller.keepDirection = true;
        app.Host.Send(InputEvent.Press(Key.Space));
        app.Host.Step();
        Move(0, -1);
        Assert.Equal(0f, Animator.GetFloat("Speed"));
        Assert.Equal(-1f, Animator.GetFloat("Direction"));
        // The multiplier drops to 0.2 here, against the 1 used in the full-right case. Space is
        // pressed too, to show that a pull back refuses the sprint.
        Assert.Equal(0.2f, controller.turnSpeedMultiplier);
        Assert.False(controller.isSprinting);
        Assert.False(Animator.GetBool("isSprinting"));
        Assert.Equal(0f, Yaw, 3);
    }

    /// <summary>
    /// Signs are dropped without keepDirection: -0.5 and -0.25 give 0.75. With it, pulling back
    /// gives 0, although the sizes add up to 0.7. In the last row 0.9 + 0.8 = 1.7 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, false, 0.7f)]
    [InlineData(-0.5f, -0.25f, false, 0.75f)]
    [InlineData(0.2f, -0.5f, true, 0f)]
    [InlineData(0.9f, 0.8f, false, 1f)]
    public void RawSpeed_AddsTheAxes_ClampedToOne(float x, float y, bool keepDirection, float raw)
    {
        controller.keepDirection = keepDirection;
        // Many steps: the smoothed speed settles on the raw speed.
        Move(x, y, steps: 100);
        Assert.Equal(raw, Animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void TinyInput_DoesNotTurn_ButSpeedStillFollows()
    {
        // The raw speed is 0.05 + 0.05 = 0.1, so five steps can pass 0.05 while the stick is still
        // too close to the centre to turn the body.
        Move(0.05f, 0.05f, steps: 5);
        Assert.Equal(0f, Yaw, 4);
        Assert.True(Animator.GetFloat("Speed") > 0.05f);
    }

    [Fact]
    public void Sprint_StartsOnTheKeyPress_AndEndsAtOnceWhenTheStickCentres()
    {
        Move(0, 1);
        app.Host.Send(InputEvent.Press(Key.Space));
        app.Host.Step();
        Move(0, 1);
        Assert.True(controller.isSprinting);
        Assert.True(Animator.GetBool("isSprinting"));
        // The key stays held; the stick comes back to the centre.
        app.Host.Step();
        Move(0, 0);
        Assert.False(controller.isSprinting);
        // Pushing again without a new press does not sprint.
        app.Host.Step();
        // Space is still down, but the steps in between have made it a held key and no longer a
        // fresh press, so the sprint must not resume.
        Move(0, 1);
        Assert.False(controller.isSprinting);
    }

    [Fact]
    public void ShiftAndTheGamepadButton_SprintToo_AndTheirReleaseEndsIt()
    {
        Move(0, 1);
        app.Host.Send(InputEvent.Press(Key.LeftShift));
        app.Host.Step();
        Move(0, 1);
        Assert.True(controller.isSprinting);
        app.Host.Send(InputEvent.Release(Key.LeftShift));
        app.Host.Step();
        Move(0, 1);
        Assert.False(controller.isSprinting);

        // Buttons arrive as a bit mask, so the shift sets the single bit of Button2. The pad's own
        // sticks stay at zero; the direction comes from Move.
        app.Host.Send(InputEvent.Pad(Vector2.Zero, Vector2.Zero, 1 << (int)GamepadButton.Button2));
        app.Host.Step();
        Move(0, 1);
        Assert.True(controller.isSprinting);
    }

    [Fact]
    public void SecondJoystick_TurnsTheFreeLookCamerasHorizontalAxis()
    {
        var rig = controller.GameObject.AddChild("CamHelper").AddChild("CMFreeLook").AddComponent<Kavro.Platform.Cameras.FreeLookCamera>();
        controller.charectorCamera = rig;
        // The walking stick stays centred, so the camera must turn even when the character is
        // standing still.
        look.SetDirection(new Vector2(-0.5f, 0.3f));
        controller.moveCharector(stick, look);
        Assert.Equal(-0.5f, rig.XAxisInput);
    }
}
