/*
 * Answers ray and bounds queries from the object's current transform, while the solver gets a
 * Jitter2 sphere placed in the body's frame. Both take the radius from the largest scale
 * component, so uneven scaling still gives a sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>A sphere around a point of the object; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get => field; set { field = value; Changed(); } }
    public float Radius { get => field; set { field = value; Changed(); } } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius => Radius * MaxComponent(Transform.LossyScale);

    public override Bounds WorldBounds => new(WorldCenter - new Vector3(WorldRadius), WorldCenter + new Vector3(WorldRadius));

    public override float? Raycast(Ray ray)
    {
        var toCenter = WorldCenter - ray.Origin;
        var along = Vector3.Dot(toCenter, ray.Direction);
        var r = WorldRadius;
        // Pythagoras gives the squared distance from centre to ray line, which needs a unit-length
        // direction.
        var offSquared = toCenter.LengthSquared() - along * along;
        if (offSquared > r * r) return null;
        var half = MathF.Sqrt(r * r - offSquared);
        // A ray starting inside gets the exit point: with along 0 and half 1, t is 1, not -1.
        var t = along - half >= 0 ? along - half : along + half;
        return t >= 0 ? t : null;
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Matrix4x4 toBody)
    {
        var (scale, _, _) = Split(toBody);
        yield return JitterMath.Placed(new SphereShape(MathF.Max(1e-3f, Radius * MaxComponent(scale))), Vector3.Transform(Center, toBody), Quaternion.Identity);
    }

    /// <summary>
    /// Absolute values make a mirrored scale of -2 count as 2.
    /// </summary>
    internal static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
