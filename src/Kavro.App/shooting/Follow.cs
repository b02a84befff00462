using System.Numerics;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// Walks its object towards <see cref="target"/> on the floor, steering round static colliders: when
/// the way ahead is blocked it tries directions fanning out to either side and takes the first clear one.
/// </summary>
public class Follow : Component
{
    public Transform? target;
    public float speed = 0.8f;
    public float stoppingDistance = 0.8f;
    /// <summary>How far ahead, and at what height, the way is tested.</summary>
    public float lookAhead = 0.8f;
    public float probeHeight = 0.3f;

    private static readonly float[] Fan = [0, 30, -30, 60, -60, 90, -90, 135, -135];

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

    /// <summary>The first direction of the fan round <paramref name="wanted"/> that no solid collider blocks, or null.</summary>
    public Vector3? ClearDirection(Vector3 wanted)
    {
        var world = PhysicsWorld.Find(Engine);
        var origin = Transform.Position + new Vector3(0, probeHeight, 0);
        foreach (var degrees in Fan)
        {
            var direction = Vector3.Transform(wanted, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180));
            var hit = world?.Raycast(origin, direction, lookAhead, LayerMask.Everything);
            if (hit == null || IsSelf(hit.Value.Collider) || hit.Value.Collider.AttachedRigidbody is { IsKinematic: false }) return direction;
        }
        return null;
    }

    private bool IsSelf(Collider c) => c.Transform == Transform || c.Transform.IsChildOf(Transform);
}
