using System.Numerics;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Cameras;

/// <summary>How a free-look camera's heading relates to its target.</summary>
public enum BindingMode
{
    /// <summary>The heading turns with the target, so the camera swings behind it.</summary>
    LockToTarget,
    /// <summary>The heading keeps its world direction; only the axis input turns it.</summary>
    SimpleFollowWithWorldUp,
}

/// <summary>One ring round the target: its height above the target and its radius.</summary>
public record struct Orbit(float Height, float Radius);

/// <summary>
/// Orbits a target on three rings (top, middle, bottom); the vertical axis picks a point between them
/// (0.5 is the middle ring, whose radius is the zoom) and the horizontal axis turns round the target.
/// The followed point is smoothed so a body moving in physics steps does not shake the picture.
/// With a <see cref="CollisionRadius"/>, a sphere cast from the look-at point towards the ring lifts
/// the camera over, or pulls it in front of, whatever solid stands between, at once, and eases it
/// back out once the way is clear, so the camera is never inside a wall and always sees its target.
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    private Vector3? smoothed;
    private Transform? boundTo;
    private float? pulledIn;

    public Orbit[] Orbits { get; } = [new(3f, 1.8f), new(1.7f, 3.2f), new(0.5f, 2.2f)];

    /// <summary>Heading in degrees: relative to the target's yaw when locked, else in the world.</summary>
    public float XAxisValue { get; set; }
    /// <summary>The axis input this frame, -1..1; it turns the heading at <see cref="XAxisSpeed"/>.</summary>
    public float XAxisInput { get; set; }
    public float XAxisSpeed { get; set; } = 180f;
    /// <summary>0 the bottom ring, 0.5 the middle one, 1 the top one.</summary>
    public float YAxisValue { get; set; } = 0.5f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 0.6f;
    /// <summary>Seconds for the followed point to close most of a gap; 0 follows at once.</summary>
    public float Damping { get; set; } = 0.08f;
    /// <summary>Radius of the sphere kept clear between the look-at point and the camera; 0 lets the camera go anywhere.</summary>
    public float CollisionRadius { get; set; }
    /// <summary>The layers whose solid colliders block the view; the target's own colliders never do.</summary>
    public LayerMask CollisionLayers { get; set; } = LayerMask.Everything;
    /// <summary>Seconds for the camera to ease most of the way back out once nothing is in the way.</summary>
    public float CollisionReturn { get; set; } = 0.35f;

    public BindingMode BindingMode
    {
        get;
        set
        {
            if (field == value) return;
            // Keep the camera where it is when the frame of the heading changes.
            var yaw = TargetYaw();
            XAxisValue += value == BindingMode.SimpleFollowWithWorldUp ? yaw : -yaw;
            field = value;
        }
    }

    /// <summary>The radius of the middle ring: the distance the zoom sets.</summary>
    public float MiddleRadius
    {
        get => Orbits[1].Radius;
        set => Orbits[1] = Orbits[1] with { Radius = value };
    }

    public float Heading => XAxisValue + (BindingMode == BindingMode.LockToTarget ? TargetYaw() : 0);

    protected override void OnEnable()
    {
        base.OnEnable();
        smoothed = null;
        pulledIn = null;
    }

    public override CameraPose Evaluate(float dt)
    {
        XAxisValue += XAxisInput * XAxisSpeed * dt;
        var target = Follow ?? LookAt;
        if (target == null) return base.Evaluate(dt);
        if (boundTo != target) { boundTo = target; smoothed = null; pulledIn = null; }
        var goal = target.Position;
        smoothed = smoothed is { } s && Damping > 0 ? Vector3.Lerp(s, goal, 1 - MathF.Exp(-dt / Damping)) : goal;
        var heading = Heading * MathF.PI / 180f;
        var look = smoothed.Value + new Vector3(0, LookHeight, 0);
        var position = ClearPosition(target, look, smoothed.Value, heading, dt);
        Transform.Position = position;
        Transform.Rotation = EulerMath.LookRotation(look - position, Vector3.UnitY);
        return new CameraPose(position, Transform.Rotation, FieldOfView);
    }

    /// <summary>
    /// Where the camera stands: on its ring, or nearer the look-at point when something solid is in the
    /// way. Blocked (another character just behind, a table), it first rises over the obstacle, to the
    /// top ring and then high above the target, and comes in only as far as it still has to.
    /// </summary>
    private Vector3 ClearPosition(Transform target, Vector3 look, Vector3 centre, float heading, float dt)
    {
        Vector3 Place(Orbit orbit) => centre + new Vector3(-MathF.Sin(heading) * orbit.Radius, orbit.Height, -MathF.Cos(heading) * orbit.Radius);
        var ring = Ring(YAxisValue);
        var wanted = Place(ring);
        if (CollisionRadius <= 0 || PhysicsWorld.Find(Engine) is not { } physics) return wanted;
        (Vector3 Way, float Length, float Clear) best = default;
        foreach (var orbit in Fallbacks(ring))
        {
            var way = Place(orbit) - look;
            var length = way.Length();
            if (length < 1e-4f) continue;
            var clear = physics.SphereCast(look, CollisionRadius, way, length, CollisionLayers, c => c.Transform.IsChildOf(target))?.Distance ?? length;
            if (best.Length == 0 || clear / length > best.Clear / best.Length) best = (way / length, length, clear);
            if (clear >= length * MostOfTheWay) break;
        }
        if (best.Length == 0) return wanted;
        // Every distance short of the clear one is clear too, so easing out never passes through anything.
        pulledIn = pulledIn is { } shown && shown < best.Clear ? shown + (best.Clear - shown) * (1 - MathF.Exp(-dt / CollisionReturn)) : best.Clear;
        return look + best.Way * pulledIn.Value;
    }

    /// <summary>A way this clear is taken rather than trying the next.</summary>
    private const float MostOfTheWay = 0.6f;

    /// <summary>The ring's own place, then the top ring, then high above the target. Each keeps the heading, so the
    /// camera's sideways axis, which the sticks steer by, never swings round when the camera dodges.</summary>
    private IEnumerable<Orbit> Fallbacks(Orbit ring)
    {
        yield return ring;
        yield return Orbits[0];
        yield return new Orbit(Orbits[0].Height + 1f, Orbits[0].Radius / 3);
    }

    private Orbit Ring(float y)
    {
        y = Math.Clamp(y, 0, 1);
        var (a, b, t) = y < 0.5f ? (Orbits[2], Orbits[1], y * 2) : (Orbits[1], Orbits[0], y * 2 - 1);
        return new Orbit(a.Height + (b.Height - a.Height) * t, a.Radius + (b.Radius - a.Radius) * t);
    }

    private float TargetYaw() => (Follow ?? LookAt)?.EulerAngles.Y ?? 0;
}
