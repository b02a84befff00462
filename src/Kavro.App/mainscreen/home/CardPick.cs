using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>A click anywhere on a carousel card but its button; the end of a swipe is no click.</summary>
public sealed class CardPick : Component, IPointerClickHandler
{
    public required Action Click { get; init; }

    public void OnPointerClick(PointerEventData e)
    {
        if (!e.Dragging) Click();
    }
}
