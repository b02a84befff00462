using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Cameras;

/// <summary>One member of a <see cref="TargetGroup"/>: its transform, how much it counts and how much room it needs.</summary>
public readonly record struct GroupMember(Transform Target, float Weight, float Radius);

/// <summary>A set of targets framed together; its object sits at their weighted centre.</summary>
public sealed class TargetGroup : Component
{
    public IReadOnlyList<GroupMember> Members { get; set; } = [];

    /// <summary>The world box round every live member with its radius.</summary>
    public Bounds Bounds =>
        Members.Where(m => m.Weight > 0 && !m.Target.GameObject.IsDestroyed)
            .Aggregate(Bounds.Empty, (b, m) => b.Encapsulate(m.Target.Position - new Vector3(m.Radius)).Encapsulate(m.Target.Position + new Vector3(m.Radius)));

    public Vector3 Center
    {
        get
        {
            var live = Members.Where(m => m.Weight > 0 && !m.Target.GameObject.IsDestroyed).ToList();
            var total = live.Sum(m => m.Weight);
            return total <= 0 ? Transform.Position : live.Aggregate(Vector3.Zero, (s, m) => s + m.Target.Position * m.Weight) / total;
        }
    }

    protected internal override void LateUpdate() => Transform.Position = Center;
}
