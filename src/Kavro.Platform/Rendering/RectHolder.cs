using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>3D objects placed under a user-interface rectangle belong to the interface: they are
/// drawn and picked inside that rectangle, not by the scene's cameras.</summary>
public static class RectHolder
{
    /// <summary>The nearest rect transform above <paramref name="t"/> (itself excluded), or null.</summary>
    public static RectTransform? Of(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p is RectTransform r) return r;
        return null;
    }
}
