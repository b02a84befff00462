using System.Numerics;

namespace Kavro.Platform.Animation;

/// <summary>What a state plays: a clip, or a blend of clips steered by a parameter.</summary>
public abstract class Motion
{
    /// <summary>Length in seconds of one cycle with the current parameters.</summary>
    internal abstract float GetLength(AnimatorParameters parameters);

    /// <summary>Adds this motion's pose at <paramref name="normalizedTime"/> of its cycle, scaled by <paramref name="weight"/>.</summary>
    internal abstract void Accumulate(float normalizedTime, bool loop, float weight, AnimatorParameters parameters, IPoseSink pose);

    /// <summary>Root travel per second in the animator object's local frame.</summary>
    internal abstract Vector3 GetRootVelocity(AnimatorParameters parameters);

    /// <summary>Most clips that contribute at once.</summary>
    internal const int MaxActiveClips = 2;

    /// <summary>Puts the clips that contribute now, with their weights, into <paramref name="into"/>
    /// (room for <see cref="MaxActiveClips"/>) and returns how many, for events.</summary>
    internal abstract int ActiveClips(AnimatorParameters parameters, Span<(AnimationClip Clip, float Weight)> into);
}
