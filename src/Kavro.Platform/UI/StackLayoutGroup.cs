using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Children one after another along an axis, each keeping its own size, with spacing between them.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretches every child across the group (full-width rows of a vertical list).</summary>
    public bool ExpandCross { get; set; }

    private readonly List<Vector2> sizes = [];

    protected abstract bool IsVertical { get; }

    protected override (bool X, bool Y) FitAxes => (!IsVertical, IsVertical);

    protected override Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 groupSize)
    {
        var inner = groupSize - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var sizes = this.sizes;
        sizes.Clear();
        var along = Spacing * Math.Max(0, children.Count - 1);
        var across = children.Count == 0 ? 0f : float.NegativeInfinity;
        for (var i = 0; i < children.Count; i++)
        {
            var s = children[i].SizeDelta;
            if (ExpandCross) s = IsVertical ? s with { X = inner.X } : s with { Y = inner.Y };
            sizes.Add(s);
            along += IsVertical ? s.Y : s.X;
            across = Math.Max(across, IsVertical ? s.X : s.Y);
        }
        var block = IsVertical ? new Vector2(across, along) : new Vector2(along, across);
        var origin = BlockOrigin(block, groupSize);
        var cursor = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            // Each child is aligned across the row the same way the block is.
            var slack = (IsVertical ? across - s.X : across - s.Y) * Cross(ChildAlignment) / 2f;
            var at = IsVertical ? origin + new Vector2(slack, cursor) : origin + new Vector2(cursor, slack);
            PlaceChild(children[i], at, s);
            cursor += (IsVertical ? s.Y : s.X) + Spacing;
        }
        return block + new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
    }

    private int Cross(TextAnchor a) => IsVertical ? (int)a % 3 : (int)a / 3;
}
