/*
 * Wraps the solver's world and keeps it in line with the scene through maps from rigid bodies,
 * colliders and shapes to their solver counterparts. Enabling or changing a collider only queues
 * it in a pending set; Refresh turns the queue into shapes at the next step or public ray or
 * sphere query. Step then runs in a fixed order: refresh, placing moved objects, wheels, the
 * solver, write-back, and last the contact messages. ContactRecorder fills a table of touching
 * pairs during the solver's step, and Dispatch compares it with the previous one to find what
 * began and ended.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>
/// The engine's physics: the solver's world stepped on every fixed step of the engine clock. Before
/// a step, bodies and static colliders that code moved are placed again; after it, dynamic bodies
/// write their pose back and contacts that began or ended are told to both objects, on the main thread.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly Engine engine;
    private readonly Dictionary<Rigidbody, BodyEntry> bodies = [];
    private readonly Dictionary<Collider, ColliderEntry> colliders = [];
    /// <summary>
    /// Leads from a solver shape back to its collider; the recorder and the ray filters depend on
    /// it, so it must change together with each entry's shape list.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> owners = [];
    /// <summary>
    /// Colliders waiting for shapes. As a set it takes repeated requests before the next Refresh as
    /// one rebuild.
    /// </summary>
    private readonly HashSet<Collider> pending = [];
    private readonly List<WheelCollider> wheels = [];
    private const int GripPasses = 6;
    private readonly ContactRecorder recorder;
    private Dictionary<(Collider, Collider), ContactPoint> touching = [];

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        // Without deactivation no body falls asleep, so velocities and poses written from outside
        // take effect without waking it first.
        world = new World { AllowDeactivation = false, SubstepCount = 2 };
        // The recorder receives the filter already in place and asks it about pairs without a
        // trigger, so replacing the world's filter on the next line keeps its verdicts.
        recorder = new ContactRecorder(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = recorder;
        engine.PhysicsStep += Step;
    }

    /// <summary>The engine's world, made at the first physics object.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        if (engine.Services.Find<PhysicsWorld>() is { } existing) return existing;
        var made = new PhysicsWorld(engine);
        engine.Services.Set(made);
        return made;
    }

    public static PhysicsWorld? Find(Engine engine) => engine.Services.Find<PhysicsWorld>();

    public void Dispose()
    {
        engine.PhysicsStep -= Step;
        world.Dispose();
    }

    public Vector3 Gravity
    {
        get => JitterMath.FromJ(world.Gravity);
        set => world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>Seconds the last step took, for the benchmark.</summary>
    public double LastStepSeconds { get; private set; }


    // ---- Membership -------------------------------------------------------------------------

    internal void Add(Collider collider) => pending.Add(collider);

    /// <summary>
    /// Contacts are not ended here: pairs are kept by collider, not by shape, so a collider that
    /// still touches after its new shapes are made gets neither an end nor a second begin.
    /// </summary>
    internal void Rebuild(Collider collider)
    {
        Detach(collider);
        pending.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        pending.Remove(collider);
        Detach(collider);
        EndContactsOf(collider);
    }

    /// <summary>
    /// The pose is noted as already written, so the next step does not take the new body for one
    /// that code moved. Mass waits until Refresh, because the body has no shapes yet.
    /// </summary>
    internal void Add(Rigidbody rigidbody)
    {
        if (bodies.ContainsKey(rigidbody)) return;
        var body = world.CreateRigidBody();
        body.Tag = rigidbody;
        var entry = new BodyEntry(body);
        bodies[rigidbody] = entry;
        Place(body, rigidbody.Transform);
        entry.Written = Pose(rigidbody.Transform);
        Configure(rigidbody);
        // Colliders already in the world below it now belong to it.
        foreach (var c in rigidbody.GameObject.GetComponentsInChildren<Collider>()) Rebuild(c);
    }

    /// <summary>
    /// The body leaves the map first, so Refresh no longer finds it as an owner and makes its
    /// remaining active colliders static. Their shapes come off before the solver's body is
    /// removed. The matches are copied to a list because Detach alters the dictionary being
    /// searched.
    /// </summary>
    internal void Remove(Rigidbody rigidbody)
    {
        if (!bodies.Remove(rigidbody, out var entry)) return;
        foreach (var (collider, _) in colliders.Where(p => p.Value.Body == entry.Body).ToList())
        {
            Detach(collider);
            if (collider.IsActiveAndEnabled) pending.Add(collider);
            else EndContactsOf(collider);
        }
        world.Remove(entry.Body);
    }

    internal void Add(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
    }

    internal void Remove(WheelCollider wheel) => wheels.Remove(wheel);

    /// <summary>
    /// Does nothing for a body not yet added; Add calls it once the entry exists, so values set
    /// earlier are picked up then. Turning kinematic clears both velocities, so no old motion is
    /// carried on.
    /// </summary>
    internal void Configure(Rigidbody rigidbody)
    {
        if (!bodies.TryGetValue(rigidbody, out var entry)) return;
        var body = entry.Body;
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rigidbody.IsKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        body.AffectedByGravity = rigidbody.UseGravity;
        body.Friction = rigidbody.Friction;
        ApplyMass(rigidbody, body);
    }

    internal Vector3 GetVelocity(Rigidbody rigidbody) =>
        bodies.TryGetValue(rigidbody, out var e) ? JitterMath.FromJ(e.Body.Velocity) : Vector3.Zero;

    internal void SetVelocity(Rigidbody rigidbody, Vector3 velocity)
    {
        if (bodies.TryGetValue(rigidbody, out var e)) e.Body.Velocity = JitterMath.ToJ(velocity);
    }

    /// <summary>
    /// Must run again whenever the shapes change, since the inertia is worked out from them. With
    /// frozen rotation the values are given as inverses: zero inverse inertia means no contact can
    /// turn the body, and a mass of 4 is passed as 0.25. Rigidbody keeps the mass at 0.001 or more,
    /// so the division holds.
    /// </summary>
    private static void ApplyMass(Rigidbody rigidbody, RigidBody body)
    {
        if (body.Shapes.Count == 0) return;
        if (rigidbody.FreezeRotation) body.SetMassInertia(JSymmetricMatrix.Zero, 1f / rigidbody.Mass, setAsInverse: true);
        else body.SetMassInertia(rigidbody.Mass);
    }

    /// <summary>
    /// A static collider has a solver body to itself, which goes with it. A shared body loses just
    /// these shapes and then gets its set mass back. Contacts are left for the caller to settle.
    /// </summary>
    private void Detach(Collider collider)
    {
        if (!colliders.Remove(collider, out var entry)) return;
        foreach (var shape in entry.Shapes) owners.Remove(shape);
        if (entry.Owner == null) world.Remove(entry.Body);
        else
        {
            entry.Body.RemoveShapes(entry.Shapes);
            ApplyMass(entry.Owner, entry.Body);
        }
    }

    /// <summary>Gives every newly enabled or changed collider its shapes.</summary>
    private void Refresh()
    {
        if (pending.Count == 0) return;
        foreach (var collider in pending.ToArray())
        {
            // A collider switched off while waiting is dropped from the queue; enabling it queues
            // it again.
            if (!collider.IsActiveAndEnabled) continue;
            var owner = collider.AttachedRigidbody;
            // A rigid body that is not registered, for instance a disabled one, cannot carry
            // shapes, so the collider counts as static.
            if (owner != null && !bodies.ContainsKey(owner)) owner = null;
            var body = owner != null ? bodies[owner].Body : world.CreateRigidBody();
            var frame = owner != null ? owner.Transform : collider.Transform;
            if (owner == null)
            {
                body.MotionType = MotionType.Static;
                Place(body, frame);
            }
            // The frame's pose leaves scale out, so its inverse cancels position and rotation but
            // keeps the scale for CreateShapes. An unrotated collider at x = 5 under a body at x =
            // 3 ends up at x = 2 in the body's frame.
            Matrix4x4.Invert(PoseMatrix(frame), out var toFrame);
            var shapes = collider.CreateShapes(collider.Transform.LocalToWorldMatrix * toFrame).ToList();
            if (shapes.Count > 0) body.AddShapes(shapes, owner == null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            foreach (var shape in shapes) owners[shape] = collider;
            colliders[collider] = new ColliderEntry(body, shapes, owner, Pose(frame));
            if (owner != null) ApplyMass(owner, body);
        }
        pending.Clear();
    }

    // ---- Stepping ---------------------------------------------------------------------------

    private void Step(float dt)
    {
        var clock = Stopwatch.StartNew();
        Refresh();
        PlaceMovedObjects(dt);
        DriveWheels(dt);
        // Begin starts a new table instead of clearing the old one, which is still held in
        // touching for the comparison in Dispatch.
        recorder.Begin();
        // The recorder writes to a plain dictionary from inside this call, so the step has to stay
        // on one thread.
        world.Step(dt, multiThread: false);
        WriteBack();
        LastStepSeconds = clock.Elapsed.TotalSeconds;
        // Runs after write-back so that handlers see the new poses, and after the clock is read so
        // that their time is not counted.
        Dispatch(recorder.Take());
    }

    private void PlaceMovedObjects(float dt)
    {
        foreach (var (collider, entry) in colliders)
        {
            if (entry.Owner != null) continue;
            var pose = Pose(collider.Transform);
            if (pose == entry.Placed) continue;
            Place(entry.Body, collider.Transform);
            entry.Placed = pose;
        }
        foreach (var (rigidbody, entry) in bodies)
        {
            var pose = Pose(rigidbody.Transform);
            // Written holds the pose both sides last agreed on, so a difference means that code
            // moved the object. The body is then placed there; otherwise WriteBack would undo the
            // move for a dynamic body.
            if (pose != entry.Written)
            {
                Place(entry.Body, rigidbody.Transform);
                entry.Written = pose;
            }
            // With a drag of 2 and a step of 0.02 s the factor is 1 / 1.04, so a speed of 10
            // becomes about 9.6. The factor stays above zero, so drag never reverses the motion.
            if (!rigidbody.IsKinematic && rigidbody.Drag > 0) entry.Body.Velocity *= 1f / (1f + rigidbody.Drag * dt);
            if (rigidbody.IsKinematic || rigidbody.GetComponent<IRootMotion>() is not { MovesObject: true } motion) continue;
            var travel = motion.RootVelocity;
            var v = entry.Body.Velocity;
            // The vertical speed is kept so that gravity and falls still work while the animation
            // sets the ground speed.
            entry.Body.Velocity = new JVector(travel.X, v.Y, travel.Z);
        }
    }

    /// <summary>Wheels push the dynamic bodies that carry them; a wheel under a kinematic or absent body rests.</summary>
    private void DriveWheels(float dt)
    {
        var driven = new List<(WheelCollider Wheel, WheelBody Body)>();
        foreach (var wheel in wheels)
            if (wheel.GameObject.GetComponentInParent<Rigidbody>() is { IsKinematic: false } owner && bodies.TryGetValue(owner, out var entry))
                driven.Add((wheel, new WheelBody(this, entry.Body)));
        // Each stage finishes for all wheels before the next begins, so no wheel pushes or grips
        // before every spring has acted.
        foreach (var (wheel, body) in driven) wheel.Suspend(body, dt);
        foreach (var (wheel, body) in driven) wheel.Push(body, dt);
        // Grip is solved a few times over, in turns of order, so no wheel is favoured (a car drives straight).
        for (var pass = 0; pass < GripPasses; pass++)
            for (var i = 0; i < driven.Count; i++)
            {
                // With four wheels, even passes go 0, 1, 2, 3 and odd ones 3, 2, 1, 0.
                var (wheel, body) = driven[pass % 2 == 0 ? i : driven.Count - 1 - i];
                wheel.Grip(body);
            }
        foreach (var (wheel, _) in driven) wheel.Roll(dt);
    }

    private void WriteBack()
    {
        foreach (var (rigidbody, entry) in bodies)
        {
            if (rigidbody.IsKinematic) continue;
            var t = rigidbody.Transform;
            t.Position = JitterMath.FromJ(entry.Body.Position);
            if (!rigidbody.FreezeRotation) t.Rotation = JitterMath.FromJ(entry.Body.Orientation);
            else entry.Body.AngularVelocity = JVector.Zero;
            // Read back from the transform, not from the body, so rounding on the way through it
            // is not mistaken for a move by code.
            entry.Written = Pose(t);
        }
    }

    // ---- Contacts ---------------------------------------------------------------------------

    internal bool IsTrigger(RigidBodyShape shape) => owners.TryGetValue(shape, out var c) && c.IsTrigger;

    internal Collider? OwnerOf(RigidBodyShape shape) => owners.GetValueOrDefault(shape);

    /// <summary>
    /// If A-B and B-C touched before and B-C and C-D touch now, A-B ends, C-D begins and B-C is not
    /// reported. Ends are told before begins.
    /// </summary>
    private void Dispatch(Dictionary<(Collider, Collider), ContactPoint> now)
    {
        var before = touching;
        touching = now;
        foreach (var (pair, _) in before)
            if (!now.ContainsKey(pair)) Contacts.End(pair.Item1.GameObject, pair.Item2.GameObject, pair.Item1.IsTrigger || pair.Item2.IsTrigger);
        foreach (var (pair, point) in now)
            if (!before.ContainsKey(pair))
                Contacts.Begin(pair.Item1.GameObject, pair.Item2.GameObject, point.Point, point.Normal, pair.Item1.IsTrigger || pair.Item2.IsTrigger);
    }

    /// <summary>A collider leaving the world ends its contacts, so every begin has its end.</summary>
    private void EndContactsOf(Collider collider)
    {
        foreach (var pair in touching.Keys.Where(p => p.Item1 == collider || p.Item2 == collider).ToList())
        {
            touching.Remove(pair);
            Contacts.End(pair.Item1.GameObject, pair.Item2.GameObject, pair.Item1.IsTrigger || pair.Item2.IsTrigger);
        }
    }

    // ---- Rays -------------------------------------------------------------------------------

    /// <summary>The nearest collider on a layer of <paramref name="mask"/> along the ray within
    /// <paramref name="maxDistance"/>; triggers are skipped.</summary>
    public RaycastHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        // Makes colliders enabled since the last step visible to the ray. It does not move
        // existing bodies, so those are tested where they were last placed.
        Refresh();
        return Cast(origin, Vector3.Normalize(direction), maxDistance, mask, past: null);
    }

    /// <summary>The nearest collider on a layer of <paramref name="mask"/> that a sphere of <paramref name="radius"/> meets
    /// moving along the ray within <paramref name="maxDistance"/>; triggers and the colliders <paramref name="passThrough"/>
    /// names are skipped. A sphere that starts in a collider meets it at distance 0.</summary>
    public RaycastHit? SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, Func<Collider, bool>? passThrough = null)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        Refresh();
        var unit = Vector3.Normalize(direction);
        // Without a passThrough function the last test compares null with true, so no collider is
        // skipped by it.
        bool Pre(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape shape && OwnerOf(shape) is { } c && !c.IsTrigger && c.IsActiveAndEnabled && mask.Contains(c.GameObject.Layer) &&
            passThrough?.Invoke(c) != true;
        var hit = world.DynamicTree.SweepCastSphere(radius, JitterMath.ToJ(origin), JitterMath.ToJ(unit), maxDistance, Pre, null,
            out var proxy, out _, out var point, out var normal, out var lambda);
        if (!hit || proxy is not RigidBodyShape s || OwnerOf(s) is not { } collider) return null;
        return new RaycastHit(collider, JitterMath.FromJ(point), JitterMath.FromJ(normal), lambda);
    }

    /// <summary>The nearest solid collider along a unit ray, skipping the shapes of <paramref name="past"/> (a wheel's own body).</summary>
    private RaycastHit? Cast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, RigidBody? past)
    {
        // A null past excludes nothing, as a shape in the world has a body. The direction must
        // have unit length, which both callers see to, so that lambda is a distance in world
        // units.
        bool Pre(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape shape && shape.RigidBody != past && OwnerOf(shape) is { } c && !c.IsTrigger && c.IsActiveAndEnabled && mask.Contains(c.GameObject.Layer);
        var hit = world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(direction), maxDistance, Pre, null,
            out var proxy, out var normal, out var lambda);
        if (!hit || proxy is not RigidBodyShape s || OwnerOf(s) is not { } collider) return null;
        return new RaycastHit(collider, origin + direction * lambda, JitterMath.FromJ(normal), lambda);
    }

    private sealed class WheelBody(PhysicsWorld physics, RigidBody body) : IWheelBody
    {
        /// <summary>
        /// Adds the speed due to spin to that of the centre. Moving at 10 along X and turning at 1
        /// rad/s about Y, a point 2 along Z from the centre moves at 12 along X.
        /// </summary>
        public Vector3 VelocityAt(Vector3 point)
        {
            var r = point - JitterMath.FromJ(body.Position);
            return JitterMath.FromJ(body.Velocity) + Vector3.Cross(JitterMath.FromJ(body.AngularVelocity), r);
        }

        /// <summary>
        /// The mass an impulse feels at the point along a unit direction. In line with the centre
        /// it is the full mass; off-centre the body also turns and feels lighter. For 1000 kg, a
        /// turning term of 0.001 doubles the inverse to 0.002 and gives 500. Zero is returned when
        /// the inverse is too small to divide by.
        /// </summary>
        public float EffectiveMass(Vector3 point, Vector3 direction)
        {
            var r = point - JitterMath.FromJ(body.Position);
            var turn = JitterMath.FromJ(JVector.Transform(JitterMath.ToJ(Vector3.Cross(r, direction)), body.Data.InverseInertiaWorld));
            var inverse = 1f / body.Mass + Vector3.Dot(Vector3.Cross(turn, r), direction);
            return inverse > 1e-9f ? 1f / inverse : 0f;
        }

        public void ApplyImpulse(Vector3 impulse, Vector3 point) => body.ApplyImpulse(JitterMath.ToJ(impulse), JitterMath.ToJ(point));

        public RaycastHit? CastDown(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask) =>
            physics.Cast(origin, Vector3.Normalize(direction), maxDistance, mask, body);
    }

    // ---- Helpers ----------------------------------------------------------------------------

    private static (Vector3, Quaternion) Pose(Transform t) => (t.Position, t.Rotation);

    /// <summary>
    /// Rotation comes first because these matrices apply from left to right; the other order would
    /// swing the position around the world's origin.
    /// </summary>
    private static Matrix4x4 PoseMatrix(Transform t) => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>
    /// Sets the pose alone; the body keeps its velocity.
    /// </summary>
    private static void Place(RigidBody body, Transform t)
    {
        body.Position = JitterMath.ToJ(t.Position);
        body.Orientation = JitterMath.ToJ(t.Rotation);
    }

    private sealed class BodyEntry(RigidBody body)
    {
        public RigidBody Body { get; } = body;
        public (Vector3, Quaternion) Written { get; set; }
    }

    /// <summary>
    /// Owner is the choice made when the shapes were built. Detach goes by it rather than by
    /// AttachedRigidbody, which may give another answer by then.
    /// </summary>
    private sealed class ColliderEntry(RigidBody body, List<RigidBodyShape> shapes, Rigidbody? owner, (Vector3, Quaternion) placed)
    {
        public RigidBody Body { get; } = body;
        public List<RigidBodyShape> Shapes { get; } = shapes;
        public Rigidbody? Owner { get; } = owner;
        /// <summary>Where a static collider's body was last put.</summary>
        public (Vector3, Quaternion) Placed { get; set; } = placed;
    }

    /// <summary>
    /// The point lies midway between the two shapes' contact points, and the normal's sign follows
    /// the order of the colliders in the pair's key.
    /// </summary>
    internal readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
}
