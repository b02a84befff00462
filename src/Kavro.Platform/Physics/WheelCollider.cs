using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>
/// A wheel of a vehicle whose <see cref="Rigidbody"/> is on a parent. The object stands where the
/// suspension is fixed to the body; each physics step a ray down its own up axis finds the ground
/// within <see cref="SuspensionDistance"/> plus <see cref="Radius"/>, the spring and damper push the
/// body up there, and the tyre's grip (limited by the friction curves times that push) drives, brakes
/// and holds the body sideways. The wheel rolls along its own forward (+Z) axis, turned by
/// <see cref="SteerAngle"/> about its up axis; a positive torque drives it forwards.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.3f;
    /// <summary>Travel of the suspension from fully stretched to fully pressed in.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;
    /// <summary>Spring force per unit of compression.</summary>
    public float Spring { get; set; } = 20000f;
    /// <summary>Damper force per unit per second of compression speed.</summary>
    public float Damper { get; set; } = 2000f;
    /// <summary>The wheel's own mass, for how quickly torque spins it.</summary>
    public float Mass { get; set; } = 20f;
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the wheel's up axis; positive turns it to the right.</summary>
    public float SteerAngle { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.Forward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.Sideways;
    /// <summary>Physics layers the wheel stands on.</summary>
    public LayerMask GroundLayers { get; set; } = LayerMask.Everything;

    /// <summary>The ground was within reach at the last step.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>The spring's push at the last step, in newtons (zero in the air).</summary>
    public float Load { get; private set; }
    /// <summary>Turns per minute, positive when rolling forwards.</summary>
    public float Rpm => spin * 60f / (2 * MathF.PI);

    private float spin;
    private float spinAngle;
    private float suspensionLength;
    // This step's ground contact, frame, grip and what the grip has pushed so far.
    private RaycastHit? ground;
    private Vector3 normal, forward, side;
    private float sideLimit, forwardLimit, sideTotal, driveTotal, bumpImpulse;

    /// <summary>Where the wheel's centre is and how it is turned (steered and rolled), for its visible model.</summary>
    public (Vector3 Position, Quaternion Rotation) WorldPose
    {
        get
        {
            var t = Transform;
            var rotation = t.Rotation * Steer * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
            return (t.Position - t.Up * suspensionLength, Quaternion.Normalize(rotation));
        }
    }

    private float Inertia => 0.5f * Math.Max(Mass, 1e-3f) * Radius * Radius;

    protected override void Awake() => suspensionLength = SuspensionDistance;

    protected override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected override void OnDisable()
    {
        PhysicsWorld.Find(Engine)?.Remove(this);
        IsGrounded = false;
        Load = 0;
    }

    /// <summary>
    /// First of a step: the ground under the wheel, the spring's push and how much grip the tread has,
    /// all from the body's motion before any wheel of this step pushed it, so no wheel sees its
    /// neighbours' pushes first.
    /// </summary>
    internal void Suspend(IWheelBody body, float dt)
    {
        var t = Transform;
        var up = t.Up;
        var mount = t.Position;
        var reach = SuspensionDistance + Radius;
        sideTotal = driveTotal = bumpImpulse = 0;
        // The ray starts a wheel's radius above the mount, so a wheel pressed deep into the ground still finds it.
        ground = body.CastDown(mount + up * Radius, -up, reach + Radius, GroundLayers);
        if (ground is not { } hit)
        {
            IsGrounded = false;
            Load = 0;
            suspensionLength = SuspensionDistance;
            return;
        }
        var distance = hit.Distance - Radius - Radius;
        suspensionLength = Math.Clamp(distance, 0, SuspensionDistance);
        var compression = SuspensionDistance - distance;
        var sinking = Math.Max(0, -Vector3.Dot(body.VelocityAt(mount), up));
        var sinkingMass = body.EffectiveMass(mount, up);
        // Pressed in past its travel the body stops moving down there, as on a bump stop; else the damper
        // slows the sinking, but never so hard that it throws the body up.
        if (compression > SuspensionDistance) bumpImpulse = sinking * sinkingMass;
        var damping = compression > SuspensionDistance ? 0 : Math.Min(Damper * sinking, sinking * sinkingMass / dt);
        Load = Math.Max(0, Spring * Math.Min(compression, SuspensionDistance) + damping);
        IsGrounded = true;

        normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : up;
        var heading = Vector3.Transform(Vector3.UnitZ, t.Rotation * Steer);
        forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Zero;
        side = forward == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(Vector3.Cross(normal, forward));
        var velocity = body.VelocityAt(hit.Point);
        sideLimit = SidewaysFriction.Grip(Vector3.Dot(velocity, side)) * Load * dt;
        forwardLimit = ForwardFriction.Grip(spin * Radius - Vector3.Dot(velocity, forward)) * Load * dt;
    }

    /// <summary>Second: the spring pushes the body up, the motor spins the wheel and the brake slows it.</summary>
    internal void Push(IWheelBody body, float dt)
    {
        spin += MotorTorque / Inertia * dt;
        var braking = Math.Abs(BrakeTorque) / Inertia * dt;
        spin = spin > 0 ? Math.Max(0, spin - braking) : Math.Min(0, spin + braking);
        if (ground is not { } hit) return;
        if (bumpImpulse > 0) body.ApplyImpulse(Transform.Up * bumpImpulse, Transform.Position);
        // Along the ground's normal, so a body that leans a little is not pushed sideways by its springs.
        body.ApplyImpulse(normal * Load * dt, hit.Point);
    }

    /// <summary>
    /// Third, a few times over every wheel of the body: the tread's grip takes out what is left of its
    /// sideways slide and of its slip along the ground (which drives or brakes the body and turns the
    /// wheel back), each within the grip this step has.
    /// </summary>
    internal void Grip(IWheelBody body)
    {
        if (ground is not { } hit || forward == Vector3.Zero) return;
        var contact = hit.Point;
        var sliding = Vector3.Dot(body.VelocityAt(contact), side);
        var newSide = Math.Clamp(sideTotal - sliding * body.EffectiveMass(contact, side), -sideLimit, sideLimit);
        body.ApplyImpulse(side * (newSide - sideTotal), contact);
        sideTotal = newSide;

        var slip = spin * Radius - Vector3.Dot(body.VelocityAt(contact), forward);
        var mass = 1f / (1f / body.EffectiveMass(contact, forward) + Radius * Radius / Inertia);
        var newDrive = Math.Clamp(driveTotal + slip * mass, -forwardLimit, forwardLimit);
        body.ApplyImpulse(forward * (newDrive - driveTotal), contact);
        spin -= (newDrive - driveTotal) * Radius / Inertia;
        driveTotal = newDrive;
    }

    /// <summary>Last: the wheel turns on by its spin, for its pose.</summary>
    internal void Roll(float dt) => spinAngle = (spinAngle + spin * dt) % (2 * MathF.PI);

    private Quaternion Steer => Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
}

/// <summary>What a wheel needs of the body it carries, kept apart from the solver's types.</summary>
internal interface IWheelBody
{
    Vector3 VelocityAt(Vector3 point);
    /// <summary>The mass the body shows to a push at <paramref name="point"/> along <paramref name="direction"/>.</summary>
    float EffectiveMass(Vector3 point, Vector3 direction);
    void ApplyImpulse(Vector3 impulse, Vector3 point);
    /// <summary>The nearest solid collider along the ray that is not part of the body itself.</summary>
    RaycastHit? CastDown(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask);
}
