using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>
/// Makes its object move by physics: dynamic (gravity, contacts, velocity) or kinematic (moved by
/// code, pushing dynamic bodies aside). The colliders on the object and its children are its shape.
/// Code may still place the object; the body follows at the next step. With an <see cref="Animation.Animator"/>
/// applying root motion on the same object, the animation's travel becomes the body's velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic
    {
        get;
        set { field = value; World?.Configure(this); }
    }

    public bool UseGravity
    {
        get;
        set { field = value; World?.Configure(this); }
    } = true;

    public float Mass
    {
        get;
        set { field = Math.Max(1e-3f, value); World?.Configure(this); }
    } = 1f;

    /// <summary>Contacts never turn the body; code still may (an upright character).</summary>
    public bool FreezeRotation
    {
        get;
        set { field = value; World?.Configure(this); }
    }

    public float Friction
    {
        get;
        set { field = value; World?.Configure(this); }
    } = 0.5f;

    /// <summary>Air drag: the velocity shrinks by 1 / (1 + drag × step) every physics step.</summary>
    public float Drag { get; set; }

    /// <summary>World velocity in units per second (zero while not in a world).</summary>
    public Vector3 Velocity
    {
        get => World?.GetVelocity(this) ?? Vector3.Zero;
        set => World?.SetVelocity(this, value);
    }

    private PhysicsWorld? World => GameObject != null && IsActiveAndEnabled ? PhysicsWorld.Find(Engine) : null;

    protected override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected override void OnDisable() => PhysicsWorld.Find(Engine)?.Remove(this);
}
