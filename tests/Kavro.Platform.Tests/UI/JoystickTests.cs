/*
 * Drives an on-screen joystick with pointer events and checks the direction it reports and where
 * its knob sits. The constructor makes a 200-unit stick near a corner with a dead zone of 0.1, and
 * Hold leaves the pointer pressed at an offset for the assertions to read.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class JoystickTests
{
    private readonly UiScene ui = new();
    private readonly Joystick stick;

    public JoystickTests()
    {
        stick = DefaultControls.Joystick(ui.Root, "joystick", 200);
        stick.GameObject.RectTransform!.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 200), new Vector2(1, 0));
        stick.DeadZone = 0.1f;
    }

    private Vector2 Center => UiLayout.ScreenRect(stick.GameObject.RectTransform!).Center;

    private void Hold(Vector2 offset)
    {
        // Presses at the centre and runs a frame before moving, so the offset is a drag from rest.
        // The pointer stays down afterwards.
        ui.Host.Send(InputEvent.Move(Center));
        ui.Host.Send(InputEvent.Down(Center));
        ui.Host.Step();
        ui.Host.Send(InputEvent.Move(Center + offset));
        ui.Host.Step();
    }

    /// <summary>
    /// The offset is divided by the 100-unit radius, so 50 reads 0.5, not rescaled for the dead
    /// zone. (5, 5) is about 7.1 long, or 0.07, which is under 0.1 and reads as zero.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0)]
    [InlineData(0, -50, 0, 0.5f)]        // up on the screen is up on the stick
    [InlineData(300, 0, 1, 0)]           // past the rim: at most 1
    [InlineData(5, 5, 0, 0)]             // inside the dead zone
    public void Push_ReadsAsADirectionOfAtMostOne_AndMovesTheKnob(float dx, float dy, float x, float y)
    {
        Hold(new Vector2(dx, dy));
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);
        Assert.Equal(stick.Direction * 100 * stick.HandleRange, stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void Release_CentresTheStick()
    {
        Hold(new Vector2(60, 0));
        ui.Host.Send(InputEvent.Up(Center + new Vector2(60, 0)));
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
    }
}
