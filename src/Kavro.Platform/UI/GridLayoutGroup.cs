using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Children as equal cells in rows, left to right then top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var n = Children().Count;
            var columns = Math.Min(n, Columns(UiLayout.LayoutSize(GameObject.RectTransform!).X - Padding.Horizontal));
            return Block(n, columns) + new Vector2(Padding.Horizontal, Padding.Vertical);
        }
    }

    protected override void Arrange(IReadOnlyList<RectTransform> children, Vector2 inner)
    {
        var columns = Columns(inner.X);
        var origin = (inner - Block(children.Count, Math.Min(children.Count, columns))) * AlignmentFraction;
        for (var i = 0; i < children.Count; i++)
        {
            var cell = new Vector2(i % columns, i / columns) * (CellSize + Spacing);
            Place(children[i], origin + cell, CellSize);
        }
    }

    private int Columns(float width) =>
        ColumnCount > 0 ? ColumnCount : Math.Max(1, (int)MathF.Floor((width + Spacing.X) / (CellSize.X + Spacing.X)));

    private Vector2 Block(int count, int columns)
    {
        if (count == 0) return Vector2.Zero;
        var rows = (count + columns - 1) / columns;
        return new Vector2(columns, rows) * CellSize + new Vector2(columns - 1, rows - 1) * Spacing;
    }
}
