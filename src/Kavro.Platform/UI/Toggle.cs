using Kavro.Platform.Input;

namespace Kavro.Platform.UI;

/// <summary>
/// An on/off switch. Every change of <see cref="IsOn"/>, by the pointer or by code, runs
/// <see cref="onValueChanged"/> with the new value; <see cref="SetIsOnWithoutNotify"/> changes it silently.
/// In a <see cref="ToggleGroup"/> turning one on turns the others off first.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on (a tick or a highlight).</summary>
    public Graphic? Graphic
    {
        get;
        set
        {
            field = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.TurnOthersOff(this, notify: true);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !isOn;
    }

    protected override void OnDestroy() => Group = null;

    private void Set(bool value, bool notify)
    {
        // A group that may not be left empty keeps its last toggle on.
        if (!value && isOn && group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && IsActiveAndEnabled && !g.AnyOtherOn(this)) return;
        if (value == isOn) return;
        isOn = value;
        ShowState();
        if (value) group?.TurnOthersOff(this, notify);
        if (notify) onValueChanged.Raise(value, Engine.Log, Describe);
    }

    private void ShowState()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }
}
