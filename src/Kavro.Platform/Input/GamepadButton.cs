namespace Kavro.Platform.Input;

/// <summary>Gamepad buttons by the usual joystick numbering: 0 the lower face button, 1 the right, 2 the left, 3 the upper.</summary>
public enum GamepadButton
{
    Button0 = 0, Button1 = 1, Button2 = 2, Button3 = 3,
    LeftShoulder = 4, RightShoulder = 5, Back = 6, Start = 7,
}
