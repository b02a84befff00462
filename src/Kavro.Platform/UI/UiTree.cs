using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>The user-interface elements in drawing order: canvases by sort order, then scene order.
/// A plain (non-rect) child of a rect transform is a model drawn where it stands in that order.</summary>
public static class UiTree
{
    public static IEnumerable<Canvas> Canvases(Engine engine) =>
        engine.Scenes.FindComponents<Canvas>()
            .Where(c => c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null)
            .OrderBy(c => c.SortOrder);

    /// <summary>Active graphics and models of a canvas, back to front.</summary>
    public static IEnumerable<UiElement> Elements(Canvas canvas) => Walk(canvas.GameObject, null);

    /// <summary>The window rectangle <paramref name="go"/> is clipped to by the masks above it, or null.</summary>
    public static RectF? ClipOf(GameObject go)
    {
        RectF? clip = null;
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t is RectTransform rt && t.GameObject.GetComponent<RectMask>() is { Enabled: true })
                clip = Intersect(clip, UiLayout.ScreenRect(rt));
        return clip;
    }

    public static RectF? Intersect(RectF? a, RectF b)
    {
        if (a is not { } r) return b;
        var min = Vector2.Max(r.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(r.Max, b.Max));
        return new RectF(min, max - min);
    }

    private static IEnumerable<UiElement> Walk(GameObject go, RectF? clip)
    {
        if (!go.ActiveInHierarchy) yield break;
        if (go.RectTransform is not { } rect)
        {
            if (go.Transform.Parent is RectTransform holder) yield return new UiElement(null, new UiModel(holder, go), clip);
            yield break;
        }
        foreach (var g in go.GetComponents<Graphic>())
            if (g.Enabled) yield return new UiElement(g, null, clip);
        if (go.GetComponent<RectMask>() is { Enabled: true }) clip = Intersect(clip, UiLayout.ScreenRect(rect));
        foreach (var child in go.Transform.Children.ToArray())
        foreach (var e in Walk(child.GameObject, clip))
            yield return e;
    }
}
