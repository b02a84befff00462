using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The environment selector's carousel: its items show their picture in an image "Image". Besides
/// the swipe, the arrow keys (while the keyboard works in the carousel's part of the screen) and the
/// wheel over it move it by one card, and a click on a card beside the current one brings that card
/// to the middle.
/// </summary>
public sealed class CreateProfile : SwipeCarousel, IScrollHandler
{
    protected override void Update()
    {
        var input = Engine.Input;
        if (KeyboardFocus.Of(Engine)?.Scope() is { } front && Transform.IsChildOf(front.Transform))
        {
            if (input.GetKeyDown(Key.Right)) Move(1);
            else if (input.GetKeyDown(Key.Left)) Move(-1);
        }
        base.Update();
    }

    public void OnScroll(PointerEventData e) => Move(e.ScrollDelta < 0 ? 1 : -1);

    /// <summary>Moves to the card at <paramref name="index"/>, one card at a time, reporting each.</summary>
    public void MoveTo(int index)
    {
        while (index != CurrentIndex && Move(Math.Sign(index - CurrentIndex))) { }
    }

    /// <summary>One card on (1) or back (-1), as a swipe the other way does; false at either end.</summary>
    public bool Move(int direction)
    {
        var target = CurrentIndex + direction;
        if (!Enabled || introImages.Count < 2 || target < 0 || target >= introImages.Count) return false;
        dragAmount = -direction;
        OnSwipeComplete();
        dragAmount = 0;
        return true;
    }
}
