using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>
/// A named animation: keyed tracks on objects below the animator, events at chosen times and an
/// optional root travel (the body moves with the clip when the animator applies root motion).
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;
    private float lastKeyTime;

    public AnimationClip(string name, float? length = null)
    {
        Name = name;
        this.length = length;
    }

    public string Name { get; }

    /// <summary>Seconds; the given length, else the last key or event time.</summary>
    public float Length
    {
        get => length ?? lastKeyTime;
        set => length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Root travel per second in the animator object's local frame.</summary>
    public Vector3 RootVelocity { get; set; }

    public AnimationClip AnimatePosition(string path, params Keyframe<Vector3>[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalPosition, null, keys.Select(k => new Keyframe<Vector4>(k.Time, new Vector4(k.Value, 0)))));

    public AnimationClip AnimateScale(string path, params Keyframe<Vector3>[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalScale, null, keys.Select(k => new Keyframe<Vector4>(k.Time, new Vector4(k.Value, 0)))));

    public AnimationClip AnimateRotation(string path, params Keyframe<Quaternion>[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalRotation, null,
            keys.Select(k => new Keyframe<Vector4>(k.Time, new Vector4(k.Value.X, k.Value.Y, k.Value.Z, k.Value.W)))));

    /// <summary>Rotation keys given as Euler angles in degrees, the transform's own convention.</summary>
    public AnimationClip AnimateEuler(string path, params Keyframe<Vector3>[] keys) =>
        AnimateRotation(path, keys.Select(k => new Keyframe<Quaternion>(k.Time, EulerMath.FromEuler(k.Value))).ToArray());

    public AnimationClip AnimateFloat(string path, FloatAccessor accessor, params Keyframe<float>[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Float, accessor, keys.Select(k => new Keyframe<Vector4>(k.Time, new Vector4(k.Value, 0, 0, 0)))));

    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        if (argument is not (null or string or float or int))
            throw new ArgumentException("An event argument is a string, a float or an int.", nameof(argument));
        // Kept in time order, the order in which a step fires them.
        var index = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(index, new AnimationEvent(time, functionName, argument));
        lastKeyTime = Math.Max(lastKeyTime, time);
        return this;
    }

    private AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        lastKeyTime = Math.Max(lastKeyTime, track.Duration);
        return this;
    }

    internal override float GetLength(AnimatorParameters parameters) => Length;

    internal override void Accumulate(float normalizedTime, bool loop, float weight, AnimatorParameters parameters, IPoseSink pose)
    {
        var time = ClipTime(normalizedTime, loop) * Length;
        for (var i = 0; i < tracks.Count; i++) pose.Add(tracks[i], tracks[i].Sample(time), weight);
    }

    internal override Vector3 GetRootVelocity(AnimatorParameters parameters) => RootVelocity;

    internal override int ActiveClips(AnimatorParameters parameters, Span<(AnimationClip Clip, float Weight)> into)
    {
        into[0] = (this, 1f);
        return 1;
    }

    /// <summary>Position within one cycle, 0..1: wrapped when looping, held at the end otherwise.</summary>
    internal static float ClipTime(float normalizedTime, bool loop)
    {
        if (!loop) return Math.Clamp(normalizedTime, 0f, 1f);
        var f = normalizedTime - MathF.Floor(normalizedTime);
        return f;
    }

    public override string ToString() => Name;
}
