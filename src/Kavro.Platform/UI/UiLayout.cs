using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Where user-interface objects are: rectangles in canvas units and in window pixels.</summary>
public static class UiLayout
{
    /// <summary>The canvas an object belongs to: the nearest one up its parents.</summary>
    public static Canvas? CanvasOf(GameObject go) => go.GetComponentInParent<Canvas>();

    /// <summary>
    /// The object's rectangle in canvas units. Each object lays out inside its parent's rectangle,
    /// then its scale maps it, and everything inside it, about its pivot.
    /// </summary>
    public static RectF CanvasRect(RectTransform rt)
    {
        // The chain from the object up to its canvas is walked top-down by counting, so no list is made.
        var depth = 0;
        Canvas? canvas = null;
        for (Transform? t = rt; t is RectTransform r; t = t.Parent)
        {
            canvas = r.GameObject.GetComponent<Canvas>();
            if (canvas != null) break;
            depth++;
        }
        var engine = rt.GameObject.Engine;
        var parentRect = canvas?.Rect ?? new RectF(0, 0, engine.ScreenWidth, engine.ScreenHeight);
        if (depth == 0) return parentRect;

        // The accumulated map x -> offset + scale * x from layout space to canvas space.
        var offset = Vector2.Zero;
        var scale = Vector2.One;
        var local = parentRect;
        for (var i = depth - 1; i >= 0; i--)
        {
            var r = Ancestor(rt, i);
            local = r.RectIn(parentRect);
            var pivot = local.Min + local.Size * r.Pivot;
            var s = new Vector2(r.LocalScale.X, r.LocalScale.Y);
            offset += scale * (pivot - s * pivot);
            scale *= s;
            parentRect = local;
        }
        return new RectF(offset + scale * local.Min, scale * local.Size);
    }

    private static RectTransform Ancestor(RectTransform rt, int steps)
    {
        Transform t = rt;
        for (var i = 0; i < steps; i++) t = t.Parent!;
        return (RectTransform)t;
    }

    /// <summary>The object's rectangle in its parent's layout space, before any scale: the space its children lay out in.</summary>
    public static RectF LocalRect(RectTransform rt)
    {
        if (rt.GameObject.GetComponent<Canvas>() is { } own) return own.Rect;
        if (rt.Parent is RectTransform parent) return rt.RectIn(LocalRect(parent));
        var engine = rt.GameObject.Engine;
        return rt.RectIn(new RectF(0, 0, engine.ScreenWidth, engine.ScreenHeight));
    }

    /// <summary>The object's rectangle in window pixels: top-left corner and size, y down.</summary>
    public static RectF ScreenRect(RectTransform rt)
    {
        var r = CanvasRect(rt);
        var canvas = CanvasOf(rt.GameObject);
        var k = canvas?.ScaleFactor ?? 1f;
        var height = rt.GameObject.Engine.ScreenHeight;
        return new RectF(r.Min.X * k, height - r.Max.Y * k, r.Width * k, r.Height * k);
    }

    /// <summary>True when a window point falls inside the object's rectangle.</summary>
    public static bool Contains(RectTransform rt, Vector2 screenPoint) => ScreenRect(rt).Contains(screenPoint);
}
