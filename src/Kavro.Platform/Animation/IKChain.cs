using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>
/// A two-bone limb (upper arm, forearm, hand) and its goal for this frame. The solver bends the
/// limb in the plane it is already bent in, so elbows and knees keep their natural direction.
/// </summary>
internal sealed class IKChain(Transform upper, Transform middle, Transform end)
{
    private const float Epsilon = 1e-5f;

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public float PositionWeight { get; set; }
    public float RotationWeight { get; set; }

    public void Solve()
    {
        if (PositionWeight > 0) Reach(Vector3.Lerp(end.Position, Position, PositionWeight));
        if (RotationWeight > 0) end.Rotation = Quaternion.Slerp(end.Rotation, Rotation, RotationWeight);
        PositionWeight = RotationWeight = 0;
    }

    private void Reach(Vector3 target)
    {
        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < Epsilon || lowerLength < Epsilon) return;
        var reach = Math.Clamp(Vector3.Distance(a, target), Epsilon, upperLength + lowerLength - Epsilon);

        // Current and wanted inner angles at the shoulder and at the elbow (law of cosines).
        var shoulderNow = Angle(c - a, b - a);
        var elbowNow = Angle(a - b, c - b);
        var shoulderWanted = MathF.Acos(Math.Clamp((lowerLength * lowerLength - upperLength * upperLength - reach * reach) / (-2 * upperLength * reach), -1, 1));
        var elbowWanted = MathF.Acos(Math.Clamp((reach * reach - upperLength * upperLength - lowerLength * lowerLength) / (-2 * upperLength * lowerLength), -1, 1));

        var bendAxis = Vector3.Cross(c - a, b - a);
        if (bendAxis.LengthSquared() < Epsilon) bendAxis = Vector3.Cross(c - a, Math.Abs(Vector3.Normalize(c - a).Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        bendAxis = Vector3.Normalize(bendAxis);

        Rotate(upper, bendAxis, shoulderWanted - shoulderNow);
        Rotate(middle, bendAxis, elbowWanted - elbowNow);

        // Then swing the whole limb so its end points at the target.
        var toEnd = end.Position - a;
        var toTarget = target - a;
        var swingAxis = Vector3.Cross(toEnd, toTarget);
        if (swingAxis.LengthSquared() > Epsilon * Epsilon) Rotate(upper, Vector3.Normalize(swingAxis), Angle(toEnd, toTarget));
    }

    private static float Angle(Vector3 u, Vector3 v) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f));

    /// <summary>Turns a bone about a world axis through its own position.</summary>
    private static void Rotate(Transform bone, Vector3 worldAxis, float radians) =>
        bone.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(worldAxis, radians) * bone.Rotation);
}
