using Kavro.Platform.Input;

namespace Kavro.Platform.UI;

/// <summary>Calls its click handlers when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable) onClick.Invoke();
    }
}
