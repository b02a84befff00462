using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>A box in the object's own frame, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    private Bounds LocalBox => new(Center - Size / 2, Center + Size / 2);

    public override Bounds WorldBounds => LocalBox.Transform(Transform.LocalToWorldMatrix);

    public override float? Raycast(Ray ray)
    {
        var world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal)) return null;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var box = LocalBox;
        // Slab test; the local parameter equals the world one since the direction was transformed as well.
        float near = 0, far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < box.Min[axis] || o > box.Max[axis]) return null;
                continue;
            }
            var t1 = (box.Min[axis] - o) / d;
            var t2 = (box.Max[axis] - o) / d;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
            if (near > far) return null;
        }
        return Vector3.Distance(ray.Origin, Vector3.Transform(origin + direction * near, world));
    }
}
