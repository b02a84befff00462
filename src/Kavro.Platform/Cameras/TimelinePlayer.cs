using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Cameras;

/// <summary>
/// Plays a camera path on its object from the moment it is enabled: the object glides through the
/// keyframes on a smooth curve, looking at their points. A <see cref="VirtualCamera"/> on the same
/// object turns that into a shot. It holds the last keyframe once <see cref="Duration"/> has passed.
/// </summary>
public sealed class TimelinePlayer : Component
{
    private CameraKeyframe[] keys = [];

    public IReadOnlyList<CameraKeyframe> Keys
    {
        get => keys;
        set => keys = [.. value.OrderBy(k => k.Time)];
    }

    /// <summary>Seconds from the first moment to the last keyframe.</summary>
    public float Duration => keys.Length == 0 ? 0 : keys[^1].Time;

    public float PlaybackTime { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Fires once when the path reaches its end.</summary>
    public event Action? Stopped;

    protected override void OnEnable()
    {
        PlaybackTime = 0;
        IsPlaying = keys.Length > 0;
        Apply();
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        PlaybackTime = MathF.Min(PlaybackTime + Time.DeltaTime, Duration);
        Apply();
        if (PlaybackTime < Duration) return;
        IsPlaying = false;
        Stopped?.Invoke();
    }

    /// <summary>The keyframed pose at <paramref name="time"/> seconds.</summary>
    public (Vector3 Position, Vector3 LookAt, float FieldOfView) Sample(float time)
    {
        if (keys.Length == 0) return (Transform.Position, Transform.Position + Transform.Forward, 50);
        if (time <= keys[0].Time) return (keys[0].Position, keys[0].LookAt, keys[0].FieldOfView);
        if (time >= keys[^1].Time) return (keys[^1].Position, keys[^1].LookAt, keys[^1].FieldOfView);
        var i = 1;
        while (keys[i].Time < time) i++;
        var (k0, k1) = (keys[i - 1], keys[i]);
        var t = (time - k0.Time) / MathF.Max(1e-6f, k1.Time - k0.Time);
        var before = keys[Math.Max(0, i - 2)];
        var after = keys[Math.Min(keys.Length - 1, i + 1)];
        return (CatmullRom(before.Position, k0.Position, k1.Position, after.Position, t),
            CatmullRom(before.LookAt, k0.LookAt, k1.LookAt, after.LookAt, t),
            k0.FieldOfView + (k1.FieldOfView - k0.FieldOfView) * t);
    }

    private void Apply()
    {
        var (position, lookAt, fov) = Sample(PlaybackTime);
        Transform.Position = position;
        if ((lookAt - position).LengthSquared() > 1e-8f) Transform.Rotation = EulerMath.LookRotation(lookAt - position, Vector3.UnitY);
        if (GetComponent<VirtualCamera>() is { } camera) camera.FieldOfView = fov;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
