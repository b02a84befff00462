using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>
/// Moves the animator's root so that it arrives at a target position and rotation exactly when the
/// state reaches <see cref="End"/>: each step covers the share of the remaining way that the step
/// covers of the remaining normalised time.
/// </summary>
internal sealed record TargetMatch(string State, Vector3 Position, Quaternion Rotation, Vector3 PositionWeight, float RotationWeight, float Start, float End)
{
    /// <returns>false once the match is complete.</returns>
    public bool Step(Transform root, float previousTime, float time)
    {
        if (time < Start) return true;
        var from = Math.Max(previousTime, Start);
        var share = time >= End || End <= from ? 1f : (time - from) / (End - from);
        var position = root.Position;
        root.Position = position + (Position - position) * PositionWeight * share;
        if (RotationWeight > 0) root.Rotation = Quaternion.Slerp(root.Rotation, Rotation, RotationWeight * share);
        return time < End;
    }
}
