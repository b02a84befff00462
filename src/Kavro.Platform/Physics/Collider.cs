using System.Numerics;
using Jitter2.Collision.Shapes;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>
/// A shape on an object that rays (the pointer's among them) can hit and that takes part in the
/// physics world: it belongs to the <see cref="Rigidbody"/> on its object or a parent, else it is
/// static and follows its object when code moves it (a door on a tween). A trigger reports contacts
/// but nothing bumps into it.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger
    {
        get;
        set { field = value; Changed(); }
    }

    /// <summary>The smallest world-axis box that holds the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Distance along the ray to the shape's surface, or null when the ray misses it.</summary>
    public abstract float? Raycast(Ray ray);

    /// <summary>The rigid body this collider belongs to, or null for a static one.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>() is { IsDestroyed: false } body ? body : null;

    /// <summary>The physics shapes in the frame of <paramref name="toBody"/> (this collider's local
    /// frame into its body's unscaled frame, scale included).</summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Matrix4x4 toBody);

    protected override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected override void OnDisable() => PhysicsWorld.Find(Engine)?.Remove(this);

    /// <summary>Rebuilds the shape after a change of size or kind.</summary>
    protected void Changed()
    {
        if (GameObject != null && IsActiveAndEnabled) PhysicsWorld.Of(Engine).Rebuild(this);
    }

    /// <summary>Splits a frame into scale, rotation and translation (shapes do not scale).</summary>
    internal static (Vector3 Scale, Quaternion Rotation, Vector3 Translation) Split(Matrix4x4 m)
    {
        if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out var translation))
            return (Vector3.One, Quaternion.Identity, m.Translation);
        return (Vector3.Abs(scale), rotation, translation);
    }
}
