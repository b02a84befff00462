using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tasks;

/// <summary>Starts and advances tweens; every tween follows the exponential ease-out curve.</summary>
public sealed class TweenRunner
{
    private readonly GameTime time;
    private readonly List<Tween> tweens = new();

    internal TweenRunner(GameTime time) => this.time = time;

    public int Count => tweens.Count;

    /// <summary>Eases a value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(float from, float to, float seconds, Action<float> setter, object? target = null, Func<bool>? alive = null) =>
        Add(new Tween(time.Time, seconds, k => setter(from + (to - from) * k), alive ?? (() => true), target));

    /// <summary>Turns an object to the given local Euler angles (degrees) along the shortest way.</summary>
    public Tween RotateLocal(Transform transform, Vector3 eulerDegrees, float seconds) =>
        RotateLocal(transform, EulerMath.FromEuler(eulerDegrees), seconds);

    public Tween RotateLocal(Transform transform, Quaternion target, float seconds)
    {
        CancelFor(transform);
        var from = transform.LocalRotation;
        return Add(new Tween(time.Time, seconds,
            k => transform.LocalRotation = k >= 1f ? target : Quaternion.Slerp(from, target, k),
            () => !transform.GameObject.IsDestroyed, transform));
    }

    /// <summary>Turns an object so that its forward axis faces a world point.</summary>
    public Tween LookAt(Transform transform, Vector3 worldPoint, float seconds)
    {
        var world = EulerMath.LookRotation(worldPoint - transform.Position, Vector3.UnitY);
        var local = transform.Parent == null ? world : Quaternion.Inverse(transform.Parent.Rotation) * world;
        return RotateLocal(transform, local, seconds);
    }

    /// <summary>Stops every tween that acts on <paramref name="target"/>.</summary>
    public void CancelFor(object target)
    {
        foreach (var t in tweens)
            if (Equals(t.Target, target)) t.Cancel();
    }


    internal void Advance()
    {
        // A tween that finishes may start others: they join the list and wait for the next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++) tweens[i].Advance(time.Time);
        tweens.RemoveAll(static t => t.IsDone);
    }

    private Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }
}
