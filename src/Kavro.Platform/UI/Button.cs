using Kavro.Platform.Input;

namespace Kavro.Platform.UI;

/// <summary>Runs its <see cref="onClick"/> listeners when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) onClick.Raise(Engine.Log, Describe);
    }
}
