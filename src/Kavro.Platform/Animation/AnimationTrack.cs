using System.Numerics;

namespace Kavro.Platform.Animation;

/// <summary>
/// Keys of one property of one object below the animator (by child path, "" for the animator's own
/// object). Every value is kept as a 4-vector: positions and scales in xyz, rotations as quaternions,
/// numbers in x. Values between keys are interpolated linearly (rotations spherically).
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe<Vector4>[] keys;

    internal AnimationTrack(string path, AnimatedProperty property, FloatAccessor? accessor, IEnumerable<Keyframe<Vector4>> keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        Path = path;
        Property = property;
        Accessor = accessor;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public FloatAccessor? Accessor { get; }
    public float Duration => keys[^1].Time;

    /// <summary>Identifies the animated property across clips.</summary>
    internal (string Path, AnimatedProperty Property, string? Name) BindingKey => (Path, Property, Accessor?.Name);

    public Vector4 Sample(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var hi = 1;
        while (keys[hi].Time < time) hi++;
        var (a, b) = (keys[hi - 1], keys[hi]);
        var f = (time - a.Time) / (b.Time - a.Time);
        if (Property != AnimatedProperty.LocalRotation) return Vector4.Lerp(a.Value, b.Value, f);
        var q = Quaternion.Slerp(ToQuaternion(a.Value), ToQuaternion(b.Value), f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
