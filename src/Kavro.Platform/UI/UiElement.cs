using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>One thing an interface tree draws, in order: a graphic or a model, with the window
/// rectangle it is clipped to (null: unclipped).</summary>
public readonly record struct UiElement(Graphic? Graphic, UiModel? Model, RectF? Clip)
{
    public bool ClipContains(System.Numerics.Vector2 screenPoint) => Clip is not { } c || c.Contains(screenPoint);
}
