using System.Collections.Concurrent;
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Input;

/// <summary>
/// Keyboard and pointer state for the frame, fed by raw events from the host or a test driver.
/// Pointer events go to the topmost object under the pointer that has a handler, searching up
/// its parents, the way a user's touch reaches a button.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Pixels the pointer must move while pressed before it counts as a drag.</summary>
    public const float DragThreshold = 6f;
    /// <summary>Scale of the "Mouse X" and "Mouse Y" axes per pixel moved.</summary>
    public const float AxisPerPixel = 0.1f;

    private readonly Log log;
    private readonly ConcurrentQueue<InputEvent> queue = new();
    private readonly HashSet<Key> held = new();
    private readonly List<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly List<IPointerHitTester> testers = new();
    private readonly PointerEventData pointer = new();
    private readonly List<string> dropped = new();
    private GameObject? downTarget, clickTarget, dragTarget, hovered;
    private int padButtons, padPressed, padReleased;

    public InputSystem(Log log) => this.log = log;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool IsPointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public float ScrollThisFrame { get; private set; }
    public string TypedThisFrame { get; private set; } = "";
    /// <summary>Paths of the files dropped onto the window this frame, in the order they came.</summary>
    public IReadOnlyList<string> FilesDroppedThisFrame => dropped;

    /// <summary>Key presses this frame in order, a key tapped twice twice, for widgets that take typing.</summary>
    public IReadOnlyList<Key> KeysPressedThisFrame => pressed;

    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    public void AddHitTester(IPointerHitTester tester)
    {
        testers.Add(tester);
        testers.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    /// <summary>The first gamepad's sticks, each -1..1 with y up.</summary>
    public Vector2 GamepadLeftStick { get; private set; }
    public Vector2 GamepadRightStick { get; private set; }

    public bool GetButton(GamepadButton b) => (padButtons & (1 << (int)b)) != 0;
    public bool GetButtonDown(GamepadButton b) => (padPressed & (1 << (int)b)) != 0;
    public bool GetButtonUp(GamepadButton b) => (padReleased & (1 << (int)b)) != 0;

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame (y up).</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * AxisPerPixel,
        "Mouse Y" => -PointerDelta.Y * AxisPerPixel,
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        _ => 0f,
    };

    /// <summary>Named virtual buttons: "Jump" is the space bar or the gamepad's first button.</summary>
    public bool GetButton(string name) => name switch
    {
        "Jump" => GetKey(Key.Space) || GetButton(GamepadButton.Button0),
        _ => false,
    };

    /// <summary>The first hit of the registered testers at a screen point.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        foreach (var t in testers)
            if (t.HitTest(screenPoint) is { } hit) return hit;
        return null;
    }

    /// <summary>Applies the events queued since the last frame and dispatches pointer handlers; true when there were any.</summary>
    internal bool BeginFrame()
    {
        var any = !queue.IsEmpty;
        pressed.Clear();
        released.Clear();
        padPressed = padReleased = 0;
        PointerDelta = Vector2.Zero;
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        ScrollThisFrame = 0;
        TypedThisFrame = "";
        dropped.Clear();
        while (queue.TryDequeue(out var e)) Apply(e);
        return any;
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (held.Add(e.Key)) pressed.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (held.Remove(e.Key)) released.Add(e.Key);
                break;
            case InputEventKind.Gamepad:
                GamepadLeftStick = e.Position;
                GamepadRightStick = e.Stick;
                padPressed |= e.Buttons & ~padButtons;
                padReleased |= padButtons & ~e.Buttons;
                padButtons = e.Buttons;
                break;
            case InputEventKind.Text:
                TypedThisFrame += e.Text;
                break;
            case InputEventKind.FilesDropped:
                MoveTo(e.Position);
                dropped.AddRange(e.Files ?? []);
                break;
            case InputEventKind.Wheel:
                MoveTo(e.Position);
                ScrollThisFrame += e.Wheel;
                pointer.ScrollDelta = e.Wheel;
                var over = HitTest(e.Position);
                Send<IScrollHandler>(Handler<IScrollHandler>(over), h => h.OnScroll(pointer));
                break;
            case InputEventKind.PointerMove:
                MoveTo(e.Position);
                break;
            case InputEventKind.PointerDown:
                MoveTo(e.Position);
                if (IsPointerHeld) break;
                IsPointerHeld = PointerPressedThisFrame = true;
                PressAt(e.Position);
                break;
            case InputEventKind.PointerUp:
                MoveTo(e.Position);
                if (!IsPointerHeld) break;
                IsPointerHeld = false;
                PointerReleasedThisFrame = true;
                ReleaseAt(e.Position);
                break;
        }
    }

    private void MoveTo(Vector2 p)
    {
        var delta = p - PointerPosition;
        PointerDelta += delta;
        PointerPosition = p;
        pointer.Position = p;
        pointer.Delta = delta;
        Hover(HitTest(p));
        if (!IsPointerHeld || delta == Vector2.Zero) return;
        if (!pointer.Dragging && Vector2.Distance(p, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            dragTarget = Handler<IDragHandler>(pointer.PressTarget);
            Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(pointer));
            // A drag taken by another object (a scroll list) is no click.
            if (dragTarget != null && dragTarget != clickTarget) clickTarget = null;
        }
        if (pointer.Dragging) Send<IDragHandler>(dragTarget, h => h.OnDrag(pointer));
    }

    private void PressAt(Vector2 p)
    {
        var hit = HitTest(p);
        pointer.PressPosition = p;
        pointer.PressTarget = hit;
        pointer.Dragging = false;
        pointer.Used = false;
        downTarget = Handler<IPointerDownHandler>(hit);
        clickTarget = Handler<IPointerClickHandler>(hit);
        dragTarget = null;
        Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(pointer));
    }

    private void ReleaseAt(Vector2 p)
    {
        var hit = HitTest(p);
        pointer.CurrentTarget = hit;
        Send<IPointerUpHandler>(Handler<IPointerUpHandler>(pointer.PressTarget), h => h.OnPointerUp(pointer));
        if (pointer.Dragging) Send<IEndDragHandler>(Handler<IEndDragHandler>(dragTarget), h => h.OnEndDrag(pointer));
        if (clickTarget != null && hit != null && hit.Transform.IsChildOf(clickTarget.Transform))
            Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(pointer));
        pointer.Dragging = false;
        pointer.PressTarget = null;
        downTarget = clickTarget = dragTarget = null;
    }

    /// <summary>Tells the objects the pointer left, innermost first, then the ones it entered, outermost first; the parents they share hear nothing.</summary>
    private void Hover(GameObject? hit)
    {
        if (hit == hovered) return;
        var before = Chain(hovered);
        var after = Chain(hit);
        hovered = hit;
        foreach (var go in before)
            if (!after.Contains(go)) Send<IPointerExitHandler>(go, h => h.OnPointerExit(pointer));
        for (var i = after.Count - 1; i >= 0; i--)
            if (!before.Contains(after[i])) Send<IPointerEnterHandler>(after[i], h => h.OnPointerEnter(pointer));
    }

    private static List<GameObject> Chain(GameObject? leaf)
    {
        var chain = new List<GameObject>();
        for (var t = leaf?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        return chain;
    }

    /// <summary>The object, or the nearest parent, with an active handler of that kind.</summary>
    private static GameObject? Handler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponents<T>().Any(h => h is Component { IsActiveAndEnabled: true })) return t.GameObject;
        return null;
    }

    // A failing handler is logged and the other handlers and events still run, as for every other hook.
    private void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.ActiveInHierarchy) return;
        foreach (var h in target.GetComponents<T>().ToArray())
        {
            if (h is not Component { IsActiveAndEnabled: true } c) continue;
            try { call(h); }
            catch (Exception e) { log.Error($"{c.GetType().Name} on \"{c.GameObject.Path}\" failed handling the pointer: {e}"); }
        }
    }
}
