/*
 * Holds a box as centre and size in local units and works out its bounds, ray distance and solver
 * shape from those two on demand, while each setter asks for the solver shape to be rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>A box in the object's own frame, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get => field; set { field = value; Changed(); } }
    public Vector3 Size { get => field; set { field = value; Changed(); } } = Vector3.One;

    private Bounds LocalBox => new(Center - Size / 2, Center + Size / 2);

    public override Bounds WorldBounds => LocalBox.Transform(Transform.LocalToWorldMatrix);

    public override float? Raycast(Ray ray) => BoxCast.Distance(ray, LocalBox, Transform.LocalToWorldMatrix);

    internal override IEnumerable<RigidBodyShape> CreateShapes(Matrix4x4 toBody)
    {
        var (scale, rotation, _) = Split(toBody);
        // Each side is at least 0.001, so Size (2, 0, 2) at scale 1 becomes (2, 0.001, 2).
        var size = Vector3.Max(Size * scale, new Vector3(1e-3f));
        yield return JitterMath.Placed(new BoxShape(size.X, size.Y, size.Z), Vector3.Transform(Center, toBody), rotation);
    }
}
