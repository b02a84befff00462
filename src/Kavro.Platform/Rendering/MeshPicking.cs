namespace Kavro.Platform.Rendering;

/// <summary>Ray tests against mesh renderers: each sub-mesh's box in its own space, in its current pose.</summary>
public static class MeshPicking
{
    /// <summary>Distance along <paramref name="ray"/> to the nearest sub-mesh box of <paramref name="renderer"/>, or null.</summary>
    public static float? Hit(MeshRenderer renderer, Ray ray)
    {
        if (renderer.Mesh is not { } mesh) return null;
        float? best = null;
        for (var i = 0; i < mesh.SubMeshes.Count; i++)
        {
            var t = ray.Into(renderer.SubMeshToWorld(i)).Intersect(mesh.SubMeshes[i].Data.Bounds);
            if (t is { } d && (best == null || d < best)) best = d;
        }
        return best;
    }

    /// <summary>The nearest of <paramref name="renderers"/> along the ray, with its distance.</summary>
    public static (MeshRenderer Renderer, float Distance)? Nearest(IEnumerable<MeshRenderer> renderers, Ray ray)
    {
        (MeshRenderer, float)? best = null;
        foreach (var r in renderers)
            if (Hit(r, ray) is { } d && (best == null || d < best.Value.Item2)) best = (r, d);
        return best;
    }
}
