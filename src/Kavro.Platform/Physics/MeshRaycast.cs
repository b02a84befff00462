using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>Rays against mesh renderers without colliders: each sub-mesh's box, turned and posed with it.</summary>
public static class MeshRaycast
{
    /// <summary>Distance to the nearest sub-mesh box of <paramref name="renderer"/>, or null.</summary>
    public static float? Distance(MeshRenderer renderer, Ray ray)
    {
        if (renderer.Mesh is not { } mesh) return null;
        float? best = null;
        for (var i = 0; i < mesh.SubMeshes.Count; i++)
            if (BoxCast.Distance(ray, mesh.SubMeshes[i].Bounds, renderer.SubMeshToWorld(i)) is { } d && (best == null || d < best))
                best = d;
        return best;
    }

    /// <summary>The renderer nearest along the ray, or null.</summary>
    public static MeshRenderer? Nearest(IReadOnlyList<MeshRenderer> renderers, Ray ray)
    {
        MeshRenderer? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < renderers.Count; i++)
            if (Distance(renderers[i], ray) is { } d && d < bestDistance) (best, bestDistance) = (renderers[i], d);
        return best;
    }
}
