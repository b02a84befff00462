using Kavro.Platform.Host;

namespace Kavro.Platform.UI;

/// <summary>The user-interface elements in drawing order: canvases by sort order, then scene order.
/// Results go into the caller's lists, which are cleared first, so that walks made every frame allocate nothing.</summary>
public static class UiTree
{
    /// <summary>The active root canvases, by sort order (scene order among equals).</summary>
    public static void Canvases(Engine engine, List<Canvas> into)
    {
        into.Clear();
        engine.Scenes.CollectActive(into);
        into.RemoveAll(static c => c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null);
        for (var i = 1; i < into.Count; i++)
            for (var j = i; j > 0 && into[j - 1].SortOrder > into[j].SortOrder; j--)
                (into[j - 1], into[j]) = (into[j], into[j - 1]);
    }

    /// <summary>Active graphics of a canvas, back to front.</summary>
    public static void Graphics(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        canvas.GameObject.CollectActiveInChildren(into);
    }
}
