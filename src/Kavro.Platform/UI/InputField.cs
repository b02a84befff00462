using Kavro.Platform.Input;

namespace Kavro.Platform.UI;

/// <summary>
/// A one-line text field: a click focuses it, then typing inserts at the caret, Backspace and Delete
/// remove, arrows/Home/End move the caret, Ctrl+V pastes and Ctrl+C copies through the host's
/// <see cref="IClipboard"/>. Every change of the text runs <see cref="onValueChanged"/>; Enter or a
/// press elsewhere ends the edit and runs <see cref="onEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string value = "";

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>The label showing the text.</summary>
    public Text? TextComponent { get; set { field = value; Show(); } }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set { field = value; Show(); } }
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }

    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) ActivateInputField();
    }

    /// <summary>Takes the keyboard, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        foreach (var other in Engine.Scenes.FindComponents<InputField>())
            if (other != this && other.IsFocused) other.DeactivateInputField();
        IsFocused = true;
        CaretPosition = value.Length;
    }

    /// <summary>Gives the keyboard back and reports the finished text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        onEndEdit.Raise(value, Engine.Log, Describe);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        if (input.PointerPressedThisFrame && input.PressedObject?.Transform.IsChildOf(Transform) != true)
        {
            DeactivateInputField();
            return;
        }
        var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control)
        {
            var clipboard = Engine.Services.Find<IClipboard>();
            if (input.GetKeyDown(Key.V) && clipboard != null) Insert(clipboard.GetText().Replace("\r", "").Replace("\n", " "));
            if (input.GetKeyDown(Key.C)) clipboard?.SetText(value);
        }
        else if (input.TypedThisFrame.Length > 0) Insert(input.TypedThisFrame);

        if (input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            CaretPosition--;
            SetText(value.Remove(CaretPosition, 1), notify: true);
        }
        if (input.GetKeyDown(Key.Delete) && CaretPosition < value.Length) SetText(value.Remove(CaretPosition, 1), notify: true);
        if (input.GetKeyDown(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.GetKeyDown(Key.Right)) CaretPosition = Math.Min(value.Length, CaretPosition + 1);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = value.Length;
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    private void Insert(string typed)
    {
        typed = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0) typed = typed[..Math.Min(typed.Length, Math.Max(0, CharacterLimit - value.Length))];
        if (typed.Length == 0) return;
        var caret = CaretPosition;
        SetText(value.Insert(caret, typed), notify: true);
        CaretPosition = caret + typed.Length;
    }

    private void SetText(string text, bool notify)
    {
        text ??= "";
        if (CharacterLimit > 0 && text.Length > CharacterLimit) text = text[..CharacterLimit];
        CaretPosition = Math.Min(CaretPosition, text.Length);
        if (text == value) return;
        value = text;
        Show();
        if (notify && GameObject != null) onValueChanged.Raise(text, Engine.Log, Describe);
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.text = value;
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0;
    }
}
