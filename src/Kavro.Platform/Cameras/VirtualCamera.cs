using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Cameras;

/// <summary>
/// A camera position that the <see cref="CameraBrain"/> on the real camera may show: the enabled
/// one of highest <see cref="Priority"/> wins. This plain one stands at its own object and looks
/// along it, or at <see cref="LookAt"/> when set.
/// </summary>
public class VirtualCamera : Component
{
    private static long enableCounter;

    public int Priority { get; set; } = 10;
    public float FieldOfView { get; set; } = 50f;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Later enabled cameras win ties.</summary>
    internal long EnabledOrder { get; private set; }

    protected override void OnEnable() => EnabledOrder = ++enableCounter;

    /// <summary>The pose this camera wants now; called by the brain once a frame, <paramref name="dt"/> seconds after the last.</summary>
    public virtual CameraPose Evaluate(float dt)
    {
        var position = Transform.Position;
        var rotation = LookAt != null && (LookAt.Position - position).LengthSquared() > 1e-8f
            ? EulerMath.LookRotation(LookAt.Position - position, Vector3.UnitY)
            : Transform.Rotation;
        return new CameraPose(position, rotation, FieldOfView);
    }
}
