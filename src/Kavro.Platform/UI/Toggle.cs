using Kavro.Platform.Input;

namespace Kavro.Platform.UI;

/// <summary>
/// An on/off switch. Its handlers run on every change of the value, from a click or from code,
/// and receive the new value. In a group, switching one on switches the others off first.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? graphic;
    private ToggleGroup? group;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown only while the toggle is on (a check mark, a lit knob).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    /// <summary>Shown only while the toggle is off.</summary>
    public Graphic? OffGraphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without running the handlers (restoring saved state).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        // A group that needs one toggle on does not let the pressed one go off.
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (value == isOn) return;
        if (value) group?.SwitchOthersOff(this, notify);
        isOn = value;
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (graphic != null) graphic.Enabled = isOn;
        if (OffGraphic != null) OffGraphic.Enabled = !isOn;
    }

    protected override void OnDestroy() => group?.Unregister(this);
}
