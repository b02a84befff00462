using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>A 3D object standing in an interface rectangle: <paramref name="Root"/> is a plain
/// child of the rect transform <paramref name="Holder"/>, and everything under it is its model.</summary>
public sealed record UiModel(RectTransform Holder, GameObject Root)
{
    public ViewProjection? Projection => ModelFraming.Of(Holder, Root);

    public IEnumerable<MeshRenderer> Renderers =>
        Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh != null);

    /// <summary>The model for any object inside one (the holder's direct child is the root), or null.</summary>
    public static UiModel? Containing(GameObject go)
    {
        if (go.RectTransform != null) return null;
        var root = go.Transform;
        while (root.Parent is { } p && p is not RectTransform) root = p;
        return root.Parent is RectTransform holder ? new UiModel(holder, root.GameObject) : null;
    }

    /// <summary>The mesh object under a window point, nearest first, or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        if (Projection is not { } view || !view.Viewport.Contains(screenPoint)) return null;
        return MeshPicking.Nearest(Renderers, view.ScreenRay(screenPoint))?.Renderer.GameObject;
    }
}
