using System.Numerics;

namespace Kavro.Platform.Animation;

/// <summary>
/// Clips placed along one float parameter (idle at 0, walk at 0.5, run at 1...): the two clips on
/// either side of the parameter's value play together, weighted by its distance to their thresholds,
/// on one shared normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<(float Threshold, AnimationClip Clip)> children = new();

    public BlendTree(string parameter) => Parameter = parameter;

    public string Parameter { get; }
    public IReadOnlyList<(float Threshold, AnimationClip Clip)> Children => children;

    public BlendTree Add(float threshold, AnimationClip clip)
    {
        children.Add((threshold, clip));
        children.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
        return this;
    }

    // The two clips either side of the parameter's value, each with its weight (a null clip weighs nothing).
    private (AnimationClip? A, float WeightA, AnimationClip? B, float WeightB) Pick(AnimatorParameters parameters)
    {
        if (children.Count == 0) return (null, 0, null, 0);
        var value = parameters.GetFloat(Parameter);
        if (value <= children[0].Threshold) return (children[0].Clip, 1f, null, 0);
        if (value >= children[^1].Threshold) return (children[^1].Clip, 1f, null, 0);
        var hi = 1;
        while (children[hi].Threshold < value) hi++;
        var (a, b) = (children[hi - 1], children[hi]);
        var f = (value - a.Threshold) / (b.Threshold - a.Threshold);
        return (f < 1f ? a.Clip : null, 1f - f, f > 0f ? b.Clip : null, f);
    }

    internal override int ActiveClips(AnimatorParameters parameters, Span<(AnimationClip Clip, float Weight)> into)
    {
        var (a, wa, b, wb) = Pick(parameters);
        var count = 0;
        if (a != null) into[count++] = (a, wa);
        if (b != null) into[count++] = (b, wb);
        return count;
    }

    internal override float GetLength(AnimatorParameters parameters)
    {
        var (a, wa, b, wb) = Pick(parameters);
        return (a?.Length ?? 0) * wa + (b?.Length ?? 0) * wb;
    }

    internal override void Accumulate(float normalizedTime, bool loop, float weight, AnimatorParameters parameters, IPoseSink pose)
    {
        var (a, wa, b, wb) = Pick(parameters);
        a?.Accumulate(normalizedTime, loop, weight * wa, parameters, pose);
        b?.Accumulate(normalizedTime, loop, weight * wb, parameters, pose);
    }

    internal override Vector3 GetRootVelocity(AnimatorParameters parameters)
    {
        var (a, wa, b, wb) = Pick(parameters);
        return (a?.RootVelocity ?? Vector3.Zero) * wa + (b?.RootVelocity ?? Vector3.Zero) * wb;
    }
}
