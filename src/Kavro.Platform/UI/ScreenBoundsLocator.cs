using Kavro.Platform.Automation;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Lets the automation driver point at 3D objects, in the scene or standing in interface rectangles.</summary>
public sealed class ScreenBoundsLocator : IScreenLocator
{
    public RectF? ScreenRectOf(GameObject target) => ScreenBounds.Of(target);
}
