using System.Numerics;

namespace Kavro.Platform.Input;

public enum InputEventKind { PointerMove, PointerDown, PointerUp, Wheel, KeyDown, KeyUp, Text, Gamepad, FilesDropped }

/// <summary>One raw input event, in window pixels with y down. Hosts and test drivers enqueue the same events.</summary>
/// A gamepad event carries the whole pad: left stick in <see cref="Position"/>, right stick in
/// <see cref="Stick"/> (both y up, -1..1) and the held buttons as bits (see <see cref="GamepadButton"/>).
/// Files dropped onto the window carry their paths in <see cref="Files"/>.
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, string? Text = null, float Wheel = 0,
    Vector2 Stick = default, int Buttons = 0, IReadOnlyList<string>? Files = null)
{
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Down(Vector2 p) => new(InputEventKind.PointerDown, p);
    public static InputEvent Up(Vector2 p) => new(InputEventKind.PointerUp, p);
    public static InputEvent Scroll(Vector2 p, float amount) => new(InputEventKind.Wheel, p, Wheel: amount);
    public static InputEvent Press(Key k) => new(InputEventKind.KeyDown, Key: k);
    public static InputEvent Release(Key k) => new(InputEventKind.KeyUp, Key: k);
    public static InputEvent Type(string text) => new(InputEventKind.Text, Text: text);
    public static InputEvent Drop(Vector2 p, IReadOnlyList<string> files) => new(InputEventKind.FilesDropped, p, Files: files);
    public static InputEvent Pad(Vector2 leftStick, Vector2 rightStick, int buttons) =>
        new(InputEventKind.Gamepad, leftStick, Stick: rightStick, Buttons: buttons);
}
