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

    internal override IEnumerable<(AnimationClip Clip, float Weight)> ActiveClips(AnimatorParameters parameters)
    {
        if (children.Count == 0) yield break;
        var value = parameters.GetFloat(Parameter);
        if (value <= children[0].Threshold) { yield return (children[0].Clip, 1f); yield break; }
        if (value >= children[^1].Threshold) { yield return (children[^1].Clip, 1f); yield break; }
        var hi = 1;
        while (children[hi].Threshold < value) hi++;
        var (a, b) = (children[hi - 1], children[hi]);
        var f = (value - a.Threshold) / (b.Threshold - a.Threshold);
        if (f < 1f) yield return (a.Clip, 1f - f);
        if (f > 0f) yield return (b.Clip, f);
    }

    internal override float GetLength(AnimatorParameters parameters) =>
        ActiveClips(parameters).Sum(c => c.Clip.Length * c.Weight);

    internal override void Accumulate(float normalizedTime, bool loop, float weight, AnimatorParameters parameters, IPoseSink pose)
    {
        foreach (var (clip, w) in ActiveClips(parameters))
            clip.Accumulate(normalizedTime, loop, weight * w, parameters, pose);
    }

    internal override Vector3 GetRootVelocity(AnimatorParameters parameters) =>
        ActiveClips(parameters).Aggregate(Vector3.Zero, (sum, c) => sum + c.Clip.RootVelocity * c.Weight);
}
