using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Clips everything below its object to its rectangle, for drawing and for the pointer.</summary>
public sealed class Mask : Component
{
    /// <summary>The clip rectangle of an object in window pixels: the overlap of every mask above it, or null when none.</summary>
    public static RectF? ClipOf(GameObject go)
    {
        RectF? clip = null;
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Mask>() is not { IsActiveAndEnabled: true } || t is not RectTransform rt) continue;
            var r = UiLayout.ScreenRect(rt);
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        return clip;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = System.Numerics.Vector2.Max(a.Min, b.Min);
        var max = System.Numerics.Vector2.Min(a.Max, b.Max);
        return new RectF(min, System.Numerics.Vector2.Max(max - min, System.Numerics.Vector2.Zero));
    }
}
