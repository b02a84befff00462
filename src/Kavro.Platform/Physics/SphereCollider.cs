using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>A sphere around a point of the object; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds WorldBounds => new(WorldCenter - new Vector3(WorldRadius), WorldCenter + new Vector3(WorldRadius));

    public override float? Raycast(Ray ray)
    {
        var toCenter = WorldCenter - ray.Origin;
        var along = Vector3.Dot(toCenter, ray.Direction);
        var r = WorldRadius;
        var offSquared = toCenter.LengthSquared() - along * along;
        if (offSquared > r * r) return null;
        var half = MathF.Sqrt(r * r - offSquared);
        var t = along - half >= 0 ? along - half : along + half;
        return t >= 0 ? t : null;
    }
}
