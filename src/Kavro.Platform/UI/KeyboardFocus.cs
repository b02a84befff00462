using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// The interface by keyboard: Tab and Shift+Tab move the focus over the buttons of the front part
/// of the screen (what <see cref="Scope"/> names), in reading order; Enter presses the focused one.
/// The focus shows as a ring, drawn by the interface renderer, until the pointer is pressed.
/// </summary>
public sealed class KeyboardFocus : Component
{
    private readonly List<Button> buttons = [];

    /// <summary>The object whose buttons take the focus now; none means no focus.</summary>
    public Func<GameObject?> Scope { get; set; } = () => null;

    public Color RingColor { get; set; } = new(0.20f, 0.14f, 0.42f);

    public Button? Focused { get; private set; }

    /// <summary>The focused button of the engine's interface, if any.</summary>
    public static KeyboardFocus? Of(Engine engine) => engine.Services.Find<KeyboardFocus>() is { IsDestroyed: false } focus ? focus : null;

    protected override void Awake() => Engine.Services.Set(this);

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressedThisFrame) Focused = null;
        var scope = Scope();
        if (Focused != null && (scope == null || !Usable(Focused) || !Focused.Transform.IsChildOf(scope.Transform))) Focused = null;
        if (input.GetKeyDown(Key.Tab) && scope != null) Move(scope, back: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        else if (Focused != null && input.GetKeyDown(Key.Enter)) Focused.onClick.Invoke();
    }

    private void Move(GameObject scope, bool back)
    {
        buttons.Clear();
        buttons.AddRange(scope.GetComponentsInChildren<Button>().Where(Usable));
        if (buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        // Reading order: rows from the top (within a few pixels), then left to right.
        buttons.Sort((a, b) =>
        {
            var ra = UiLayout.ScreenRect(a.Rect).Center;
            var rb = UiLayout.ScreenRect(b.Rect).Center;
            return MathF.Abs(ra.Y - rb.Y) > 12 ? ra.Y.CompareTo(rb.Y) : ra.X.CompareTo(rb.X);
        });
        var at = Focused == null ? -1 : buttons.IndexOf(Focused);
        var next = at < 0 ? (back ? buttons.Count - 1 : 0) : (at + (back ? -1 : 1) + buttons.Count) % buttons.Count;
        Focused = buttons[next];
    }

    private static bool Usable(Button b) => b.IsActiveAndEnabled && b.Interactable;
}
