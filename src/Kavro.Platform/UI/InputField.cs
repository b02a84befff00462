/*
 * Holds an edited string with its caret and, while focused, turns each frame's keyboard state into
 * edits. Focus comes from a press, from Tab in another field or from a direct call; Update then
 * passes typed or pasted text to Insert and editing keys to Edit. Both change the string through
 * SetText, which applies the limit, redraws and raises onValueChanged. DeactivateInputField ends
 * the edit and raises onEndEdit. Show copies the state to the label and placeholder, so state has
 * to change before it runs.
 */
using System.Text;
using Kavro.Platform.Input;

namespace Kavro.Platform.UI;

/// <summary>
/// A one-line text input. A press focuses it; while focused it takes the typed characters at the
/// caret, Backspace and Delete, the arrow keys, Home and End, and Ctrl+V pastes from the clipboard.
/// Enter, Escape or a press elsewhere ends the edit; Tab moves on to the next field.
/// </summary>
public sealed class InputField : Selectable
{
    private const float BlinkPeriod = 1.06f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string value = "";
    private Text? textComponent;
    private Graphic? placeholder;
    private float blinkStart;
    private Key repeatKey;
    /// <summary>
    /// Frame in which this field was last pressed or reached by Tab; Update compares it with the
    /// current frame so the input that gave focus does not also take it away.
    /// </summary>
    private int focusFrame = -1;
    private float repeatAt;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text and the caret.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set { textComponent = value; Show(); }
    }

    /// <summary>Shown while the text is empty ("Enter name...").</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set { placeholder = value; Show(); }
    }

    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition { get; private set; }

    public string text
    {
        get => value;
        // Here "value" is the setter's argument, which hides the field of that name. Assigning
        // puts the caret at the end, even when the text is unchanged.
        set => SetText(value, notify: true);
    }


    public void ActivateInputField()
    {
        if (IsFocused || !Interactable) return;
        IsFocused = true;
        CaretPosition = value.Length;
        blinkStart = Time.UnscaledTime;
        Show();
    }

    public void DeactivateInputField()
    {
        // Keeps onEndEdit to one call per focus, so disabling an unfocused field raises nothing.
        if (!IsFocused) return;
        IsFocused = false;
        repeatKey = Key.None;
        Show();
        onEndEdit.Invoke(value);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // Stamped even when the field already has focus; otherwise a second press on it would
        // count as a press elsewhere and end the edit.
        focusFrame = Time.FrameCount;
        ActivateInputField();
    }

    protected override void Awake() => Show();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        // A press this frame that was not on this field ends the edit.
        if (input.PointerPressedThisFrame && focusFrame != Time.FrameCount)
        {
            DeactivateInputField();
            return;
        }
        // Tab moves to the next field (Shift+Tab back); the field it reaches ignores this same Tab.
        if (input.GetKeyDown(Key.Tab) && focusFrame != Time.FrameCount)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var fields = Engine.Scenes.FindComponents<InputField>().Where(f => f.IsActiveAndEnabled && f.Interactable).ToList();
            // Adding Count - 1 steps back without a negative index: with 3 fields, back from 0
            // gives (0 + 2) % 3 = 2.
            var next = fields[(fields.IndexOf(this) + (back ? fields.Count - 1 : 1)) % fields.Count];
            if (next == this) return;
            DeactivateInputField();
            next.focusFrame = Time.FrameCount;
            next.ActivateInputField();
            return;
        }
        // Both keys keep the typed text; Escape does not restore the earlier one.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.V)) Insert(Engine.Services.Find<IClipboard>()?.GetText() ?? "");
        else Insert(input.TypedThisFrame);

        foreach (var key in input.KeysPressedThisFrame)
        {
            if (!IsEditKey(key)) continue;
            Edit(key);
            repeatKey = key;
            repeatAt = Time.UnscaledTime + RepeatDelay;
        }
        if (repeatKey != Key.None && !input.GetKey(repeatKey)) repeatKey = Key.None;
        if (repeatKey != Key.None && Time.UnscaledTime >= repeatAt)
        {
            Edit(repeatKey);
            // Counted from now, not from the missed due time, so a slow frame yields one repeat
            // rather than a burst.
            repeatAt = Time.UnscaledTime + RepeatInterval;
        }
        // Needed even without input, because the caret's blink depends on the time.
        Show();
    }

    private static bool IsEditKey(Key k) => k is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Home or Key.End;

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
                // The caret steps back first, so Remove takes the character before it: "abc" with
                // caret 2 becomes "ac" with caret 1.
                CaretPosition--;
                SetText(value.Remove(CaretPosition, 1), notify: true, keepCaret: true);
                break;
            case Key.Delete when CaretPosition < value.Length:
                SetText(value.Remove(CaretPosition, 1), notify: true, keepCaret: true);
                break;
            case Key.Left: CaretPosition = Math.Max(0, CaretPosition - 1); break;
            case Key.Right: CaretPosition = Math.Min(value.Length, CaretPosition + 1); break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = value.Length; break;
        }
        blinkStart = Time.UnscaledTime;
    }

    private void Insert(string typed)
    {
        if (typed.Length == 0) return;
        var clean = new StringBuilder();
        foreach (var c in typed)
            if (!char.IsControl(c)) clean.Append(c);
        // With limit 5 and "abc" there is room for 2, so "xyz" adds "xy". Max covers a limit
        // lowered below the current length.
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - value.Length) : int.MaxValue;
        var add = clean.Length > room ? clean.ToString(0, room) : clean.ToString();
        if (add.Length == 0) return;
        var at = CaretPosition;
        // Moved before SetText so that listeners see the new caret; SetText clamps it against the
        // new text, not the old.
        CaretPosition = at + add.Length;
        SetText(value.Insert(at, add), notify: true, keepCaret: true);
        blinkStart = Time.UnscaledTime;
    }

    private void SetText(string v, bool notify, bool keepCaret = false)
    {
        v ??= "";
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        if (!keepCaret) CaretPosition = v.Length;
        CaretPosition = Math.Clamp(CaretPosition, 0, v.Length);
        // Unchanged text raises no event, so a listener that assigns the same text back does not
        // loop.
        if (v == value) return;
        value = v;
        Show();
        if (notify) onValueChanged.Invoke(v);
    }

    private void Show()
    {
        if (textComponent != null)
        {
            textComponent.text = value;
            // The caret shows for the first 0.53 s of each 1.06 s period; edits reset blinkStart,
            // keeping it visible during typing.
            var blinkOn = GameObject != null && (Time.UnscaledTime - blinkStart) % BlinkPeriod < BlinkPeriod / 2;
            textComponent.CaretIndex = IsFocused && blinkOn ? CaretPosition : -1;
        }
        if (placeholder != null) placeholder.Enabled = value.Length == 0 && !IsFocused;
    }
}
