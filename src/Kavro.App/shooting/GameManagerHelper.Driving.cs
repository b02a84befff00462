namespace Kavro.App.Shooting;

/// <summary>Every physics step the joysticks drive the active character, and only it, or the car it sits in.</summary>
public partial class GameManagerHelper
{
    protected override void FixedUpdate()
    {
        if (mainCharector == null || joystick == null || joystickPos == null) return;
        GetComponent<DesktopDriving>()?.PushMoveStick();
        if (mainCharector.insideCar) mainCharector.carController?.moveCar(joystick, joystickPos);
        else mainCharector.moveCharector(joystick, joystickPos);
    }
}
