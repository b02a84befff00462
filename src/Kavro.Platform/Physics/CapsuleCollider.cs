/*
 * Describes a capsule by centre, radius and height in local units. Rays and the solver both use
 * the shape that Shape builds for the object's scale, while the world bounds come from a local box
 * that is transformed. The setters ask for the solver shape to be rebuilt.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>An upright capsule (along the object's Y axis); <see cref="Height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get => field; set { field = value; Changed(); } }
    public float Radius { get => field; set { field = value; Changed(); } } = 0.5f;
    public float Height { get => field; set { field = value; Changed(); } } = 2f;

    public override Bounds WorldBounds
    {
        get
        {
            var half = MathF.Max(Height / 2, Radius);
            return new Bounds(Center - new Vector3(Radius, half, Radius), Center + new Vector3(Radius, half, Radius)).Transform(Transform.LocalToWorldMatrix);
        }
    }

    public override float? Raycast(Ray ray)
    {
        var world = Transform.LocalToWorldMatrix;
        var (scale, rotation, _) = Split(world);
        var shape = Shape(scale);
        var position = JitterMath.ToJ(Vector3.Transform(Center, world));
        var orientation = JitterMath.ToJ(rotation);
        var origin = JitterMath.ToJ(ray.Origin);
        var direction = JitterMath.ToJ(ray.Direction);
        // lambda counts in lengths of ray.Direction, so it is a distance when that direction has
        // unit length.
        return NarrowPhase.RayCast(shape, orientation, position, origin, direction, out var lambda, out _) ? lambda : null;
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Matrix4x4 toBody)
    {
        var (scale, rotation, _) = Split(toBody);
        yield return JitterMath.Placed(Shape(scale), Vector3.Transform(Center, toBody), rotation);
    }

    private CapsuleShape Shape(Vector3 scale)
    {
        // The cross-section stays round, so the larger of the X and Z scales sets it.
        var radius = MathF.Max(1e-3f, Radius * MathF.Max(scale.X, scale.Z));
        // CapsuleShape takes the straight part only: radius 0.5 and height 2 leave 1, and a height
        // under the diameter leaves 0, a sphere.
        var length = MathF.Max(0, Height * scale.Y - 2 * radius);
        return new CapsuleShape(radius, length);
    }
}
