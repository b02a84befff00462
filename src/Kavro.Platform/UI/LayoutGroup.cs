using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>
/// Places the active children of its object every frame, after the frame's logic, so lists built
/// or changed in code line up without any call. <see cref="Arrange"/> places them at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectPadding Padding { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Grows or shrinks the group to hold its children along the direction they run (a scroll list's content).</summary>
    public bool FitContent { get; set; }

    protected RectTransform Rect => GameObject.RectTransform
                                    ?? throw new InvalidOperationException($"\"{GameObject.Path}\" has no rect transform.");

    // Reused by every arrangement, which runs each frame.
    private readonly List<RectTransform> arranged = [];

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var children = arranged;
        children.Clear();
        var all = Transform.Children;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is RectTransform child && child.GameObject.ActiveSelf) children.Add(child);
        var size = Place(children, UiLayout.LocalRect(Rect).Size);
        if (FitContent) Fit(size);
    }

    /// <summary>Places the children inside a rectangle of <paramref name="inner"/> size and returns the block's total size, padding included.</summary>
    protected abstract Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 groupSize);

    /// <summary>Offset of a block of <paramref name="block"/> size from the group's top-left corner, after padding and alignment.</summary>
    protected Vector2 BlockOrigin(Vector2 block, Vector2 groupSize)
    {
        var free = groupSize - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom) - block;
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        return new Vector2(Padding.Left + Math.Max(0, free.X) * col / 2f, Padding.Top + Math.Max(0, free.Y) * row / 2f);
    }

    /// <summary>Puts a child's rectangle at an offset from the group's top-left corner (x right, y down).</summary>
    protected static void PlaceChild(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(topLeft.X + size.X * child.Pivot.X, -(topLeft.Y + size.Y * (1 - child.Pivot.Y)));
    }

    /// <summary>Which axes the group grows along when fitting its content.</summary>
    protected abstract (bool X, bool Y) FitAxes { get; }

    private void Fit(Vector2 size)
    {
        var parent = Transform.Parent is RectTransform p ? UiLayout.LocalRect(p).Size : Vector2.Zero;
        var span = (Rect.AnchorMax - Rect.AnchorMin) * parent;
        var (x, y) = FitAxes;
        Rect.SizeDelta = new Vector2(x ? size.X - span.X : Rect.SizeDelta.X, y ? size.Y - span.Y : Rect.SizeDelta.Y);
    }
}
