using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Cameras;

/// <summary>Looks at a <see cref="TargetGroup"/> from a fixed direction, backing off until every member fits.</summary>
public sealed class GroupCamera : VirtualCamera
{
    public TargetGroup? Group { get; set; }
    /// <summary>The way the camera looks (it stands behind the group along the opposite way).</summary>
    public Vector3 ViewDirection { get; set; } = Vector3.Normalize(new Vector3(0, -0.45f, 1));
    public float MinimumDistance { get; set; } = 3f;

    public override CameraPose Evaluate(float dt)
    {
        if (Group == null || Group.Members.Count == 0) return base.Evaluate(dt);
        var bounds = Group.Bounds;
        var centre = Group.Center;
        var radius = bounds.IsEmpty ? 1 : bounds.Size.Length() / 2;
        var distance = MathF.Max(MinimumDistance, radius / MathF.Tan(FieldOfView * MathF.PI / 360f));
        var direction = Vector3.Normalize(ViewDirection);
        var position = centre - direction * distance;
        Transform.Position = position;
        Transform.Rotation = EulerMath.LookRotation(direction, Vector3.UnitY);
        return new CameraPose(position, Transform.Rotation, FieldOfView);
    }
}
