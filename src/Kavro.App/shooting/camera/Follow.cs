using System.Numerics;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// Walks its object towards <see cref="target"/> on the floor, steering round static colliders: when
/// the way ahead is blocked it turns, always to the same side while blocked, by the least angle that
/// clears the way, so it walks along an obstacle until it can head for the target again.
/// </summary>
public class Follow : Component
{
    public Transform? target;
    public float speed = 0.8f;
    public float stoppingDistance = 0.8f;
    /// <summary>How far ahead, and at what height, the way is tested.</summary>
    public float lookAhead = 0.8f;
    public float probeHeight = 0.3f;

    private static readonly float[] Turns = [0, 30, 60, 90, 120, 150, -30, -60, -90, -120, -150, 180];
    private float side = 1;

    protected override void Update()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var toTarget = target.Position - Transform.Position;
        toTarget.Y = 0;
        if (toTarget.Length() <= stoppingDistance) return;
        var way = ClearDirection(Vector3.Normalize(toTarget));
        if (way == null) return;
        Transform.Position += way.Value * speed * Time.DeltaTime;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, EulerMath.LookRotation(way.Value, Vector3.UnitY), Math.Clamp(8 * Time.DeltaTime, 0, 1));
    }

    /// <summary>The least turn from <paramref name="wanted"/> that no solid collider blocks (the kept side first), or null.</summary>
    public Vector3? ClearDirection(Vector3 wanted)
    {
        foreach (var degrees in Turns)
        {
            var direction = Vector3.Transform(wanted, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * degrees * MathF.PI / 180));
            if (!IsClear(direction)) continue;
            // Turning to the other side from now on keeps it there until the way is clear.
            if (degrees < 0) side = -side;
            return direction;
        }
        return null;
    }

    private bool IsClear(Vector3 direction)
    {
        var origin = Transform.Position + new Vector3(0, probeHeight, 0);
        var hit = PhysicsWorld.Find(Engine)?.Raycast(origin, direction, lookAhead, LayerMask.Everything);
        return hit == null || IsSelf(hit.Value.Collider) || hit.Value.Collider.AttachedRigidbody is { IsKinematic: false };
    }

    private bool IsSelf(Collider c) => c.Transform == Transform || c.Transform.IsChildOf(Transform);
}
