using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Children in one row or one column, each keeping its size along the line, with spacing between.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretches the children across the line (full height of a row, full width of a column).</summary>
    public bool StretchChildren { get; set; }

    /// <summary>0 for a row (along x), 1 for a column (along y).</summary>
    protected abstract int Axis { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = Children();
            var along = children.Sum(c => c.SizeDelta[Axis]) + Spacing * Math.Max(0, children.Count - 1);
            var across = children.Count == 0 ? 0 : children.Max(c => c.SizeDelta[1 - Axis]);
            var size = Axis == 0 ? new Vector2(along, across) : new Vector2(across, along);
            return size + new Vector2(Padding.Horizontal, Padding.Vertical);
        }
    }

    protected override void Arrange(IReadOnlyList<RectTransform> children, Vector2 inner)
    {
        var align = AlignmentFraction;
        var total = PreferredSize - new Vector2(Padding.Horizontal, Padding.Vertical);
        var position = (inner[Axis] - total[Axis]) * align[Axis];
        foreach (var child in children)
        {
            var size = child.SizeDelta;
            if (StretchChildren) size[1 - Axis] = inner[1 - Axis];
            var offset = Vector2.Zero;
            offset[Axis] = position;
            offset[1 - Axis] = (inner[1 - Axis] - size[1 - Axis]) * align[1 - Axis];
            Place(child, offset, size);
            position += size[Axis] + Spacing;
        }
    }
}
