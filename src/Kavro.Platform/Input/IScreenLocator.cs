using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Input;

/// <summary>Where an object shows on screen, in window pixels (top-left corner and size, y down).</summary>
public interface IScreenLocator
{
    RectF? ScreenRectOf(GameObject target);
}
