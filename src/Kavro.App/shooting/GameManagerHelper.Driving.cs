namespace Kavro.App.Shooting;

/// <summary>Every physics step the joysticks drive the active character, and only it.</summary>
public partial class GameManagerHelper
{
    protected override void FixedUpdate()
    {
        if (mainCharector == null || joystick == null || joystickPos == null || mainCharector.insideCar) return;
        mainCharector.moveCharector(joystick, joystickPos);
    }
}
