using Kavro.Platform.Input;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Tells automation scripts where an object held by a model view shows: its meshes as the view draws them.</summary>
public sealed class ModelViewLocator(Engine engine) : IScreenLocator
{
    /// <summary>Registers a locator with the engine's screen locators.</summary>
    public static void AddTo(Engine engine)
    {
        ScreenLocators.Register(engine, new ModelViewLocator(engine));
    }

    public RectF? ScreenRectOf(GameObject target)
    {
        if (!target.ActiveInHierarchy) return null;
        foreach (var view in engine.Scenes.FindComponents<ModelView>())
            if (view is { IsActiveAndEnabled: true, Model: { } model } && target.Transform.IsChildOf(model.Transform) && view.ScreenRectOf(target) is { } r)
                return Mask.ClipOf(view.GameObject) is { } clip ? Visible(r, clip) : r;
        return null;
    }

    private static RectF? Visible(RectF r, RectF clip)
    {
        var min = System.Numerics.Vector2.Max(r.Min, clip.Min);
        var max = System.Numerics.Vector2.Min(r.Max, clip.Max);
        return max.X > min.X && max.Y > min.Y ? new RectF(min, max - min) : null;
    }
}
