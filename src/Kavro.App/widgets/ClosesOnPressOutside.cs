using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>A press of the pointer anywhere outside its object closes it, as with a menu.</summary>
public class ClosesOnPressOutside : Component
{
    public Action? Close { get; init; }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressedThisFrame && !UiLayout.ScreenRect(GameObject.RectTransform!).Contains(input.PointerPosition)) Close?.Invoke();
    }
}
