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

    public override float? Raycast(Ray ray) => BoxCast.Distance(ray, LocalBox, Transform.LocalToWorldMatrix);
}
