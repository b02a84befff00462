using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kavro.Platform.Physics;

/// <summary>
/// Sees every touching pair of shapes during a step and keeps it by collider pair; pairs with a
/// trigger are kept but refused as contacts, so nothing bumps into a trigger.
/// </summary>
internal sealed class ContactRecorder(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    private Dictionary<(Collider, Collider), PhysicsWorld.ContactPoint> seen = [];

    public void Begin() => seen = [];

    public Dictionary<(Collider, Collider), PhysicsWorld.ContactPoint> Take() => seen;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.OwnerOf(shapeA);
        var b = world.OwnerOf(shapeB);
        var trigger = (a?.IsTrigger ?? false) || (b?.IsTrigger ?? false);
        var accepted = trigger || inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        // Speculative contacts (still apart) do not count as touching.
        if (a != null && b != null && a != b && penetration >= 0 && (trigger || accepted))
        {
            var key = Order(a, b);
            if (!seen.ContainsKey(key))
                seen[key] = new PhysicsWorld.ContactPoint(JitterMath.FromJ((pointA + pointB) * 0.5f), JitterMath.FromJ(key.Item1 == a ? normal : -normal));
        }
        return !trigger && accepted;
    }

    private static (Collider, Collider) Order(Collider a, Collider b) =>
        a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a);
}
