using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Places the active rect children of its object, after every frame's updates (or at once through
/// <see cref="Layout"/>). A <see cref="ContentSizeFitter"/> on the same object grows it to fit them.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Width and height the children need, padding included.</summary>
    public abstract Vector2 PreferredSize { get; }

    protected internal override void LateUpdate() => Layout();

    public void Layout()
    {
        var rect = GameObject.RectTransform ?? throw new InvalidOperationException($"\"{GameObject.Path}\" has no rect transform to lay out.");
        GameObject.GetComponent<ContentSizeFitter>()?.Fit(rect, PreferredSize);
        var size = UiLayout.LayoutSize(rect);
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        Arrange(Children(), inner);
    }

    /// <summary>Places the children inside the inner area (the size without padding).</summary>
    protected abstract void Arrange(IReadOnlyList<RectTransform> children, Vector2 inner);

    protected IReadOnlyList<RectTransform> Children() =>
        Transform.Children.Where(c => c.GameObject.ActiveSelf).OfType<RectTransform>().ToList();

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of the alignment, as fractions.</summary>
    protected Vector2 AlignmentFraction => new((int)ChildAlignment % 3 / 2f, (int)ChildAlignment / 3 / 2f);

    /// <summary>Puts a child's rectangle at <paramref name="offset"/> from the inner area's top-left corner (x right, y down).</summary>
    protected void Place(RectTransform child, Vector2 offset, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var lowerLeft = new Vector2(Padding.Left + offset.X, -(Padding.Top + offset.Y + size.Y));
        child.AnchoredPosition = lowerLeft + size * child.Pivot;
    }
}
