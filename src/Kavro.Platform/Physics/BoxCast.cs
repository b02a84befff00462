using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>Rays against boxes that turn and scale with a frame.</summary>
public static class BoxCast
{
    /// <summary>World distance along <paramref name="ray"/> to <paramref name="localBox"/> placed by
    /// <paramref name="boxToWorld"/> (0 when the ray starts inside), or null when it misses.</summary>
    public static float? Distance(Ray ray, Bounds localBox, Matrix4x4 boxToWorld)
    {
        if (localBox.IsEmpty || !Matrix4x4.Invert(boxToWorld, out var toLocal)) return null;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        // Slab test; the local parameter equals the world one since the direction was transformed as well.
        float near = 0, far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < localBox.Min[axis] || o > localBox.Max[axis]) return null;
                continue;
            }
            var t1 = (localBox.Min[axis] - o) / d;
            var t2 = (localBox.Max[axis] - o) / d;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
            if (near > far) return null;
        }
        return Vector3.Distance(ray.Origin, Vector3.Transform(origin + direction * near, boxToWorld));
    }
}
