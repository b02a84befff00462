using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Where an object shows on the window (pixels, top-left origin, y down), for pointing at it.</summary>
public static class ScreenBounds
{
    /// <summary>An interface rectangle's window rectangle, or the projected box of a 3D object's meshes
    /// (through its holder's view when it stands in an interface rectangle, else the main camera); null when it does not show.</summary>
    public static RectF? Of(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        var shown = Unclipped(go);
        if (shown is not { } r || UiTree.ClipOf(go) is not { } clip) return shown;
        var visible = UiTree.Intersect(clip, r)!.Value;
        return visible.Width > 0 && visible.Height > 0 ? visible : null;
    }

    private static RectF? Unclipped(GameObject go)
    {
        if (go.RectTransform is { } rt) return UiLayout.ScreenRect(rt);
        var engine = go.Engine;
        ViewProjection? view = UiModel.Containing(go) is { } model
            ? model.Projection
            : Camera.Main(engine) is { } camera ? ViewProjection.ForCamera(camera, engine.ScreenWidth, engine.ScreenHeight) : null;
        if (view is not { } v) return null;
        var box = Bounds.Empty;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            if (r.IsActiveAndEnabled && r.Mesh != null) box = box.Encapsulate(r.WorldBounds);
        return v.ScreenRect(box);
    }
}
