using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>Turns a head bone's forward axis towards a point this frame, in proportion to a weight,
/// by at most a given angle (a head does not turn round to its back).</summary>
internal sealed class LookAtGoal(Transform head, float maxDegrees)
{
    public Vector3 Position { get; set; }
    public float Weight { get; set; }

    public void Solve()
    {
        var weight = Math.Clamp(Weight, 0f, 1f);
        Weight = 0;
        var direction = Position - head.Position;
        if (weight <= 0 || direction.LengthSquared() < 1e-10f) return;
        var turn = FromTo(head.Forward, Vector3.Normalize(direction));
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        if (angle > maxDegrees) turn = Quaternion.Slerp(Quaternion.Identity, turn, maxDegrees / angle);
        head.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight) * head.Rotation;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-12f)
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
