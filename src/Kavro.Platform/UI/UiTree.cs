using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>The user-interface elements in drawing order: canvases by sort order, then scene order.</summary>
public static class UiTree
{
    public static IEnumerable<Canvas> Canvases(Engine engine) =>
        engine.Scenes.FindComponents<Canvas>()
            .Where(c => c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null)
            .OrderBy(c => c.SortOrder);

    /// <summary>Active graphics of a canvas, back to front.</summary>
    public static IEnumerable<Graphic> Graphics(Canvas canvas) => Walk(canvas.GameObject);

    private static IEnumerable<Graphic> Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy) yield break;
        foreach (var g in go.GetComponents<Graphic>())
            if (g.Enabled) yield return g;
        foreach (var child in go.Transform.Children.ToArray())
        foreach (var g in Walk(child.GameObject))
            yield return g;
    }
}
