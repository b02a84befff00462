/*
 * Lays children out in equal cells, wrapping to a new row after a column count that is either
 * fixed or worked out from the group's width. Place positions the children and returns the size
 * they need with padding.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Children in cells of one size, row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the group's width holds.</summary>
    public int ColumnCount { get; set; }

    /// <summary>
    /// Only the height follows the content, since the width is what decides the column count.
    /// </summary>
    protected override (bool X, bool Y) FitAxes => (false, true);

    public int ColumnsFor(float groupWidth)
    {
        if (ColumnCount > 0) return ColumnCount;
        var inner = groupWidth - Padding.Left - Padding.Right;
        // The last cell needs no spacing after it, so one spacing is added to the width: 430 with
        // cells of 100 and spacing 10 gives 440 / 110 = 4. The small term absorbs rounding, and
        // the minimum of 1 keeps Place from dividing by zero.
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X) + 1e-4f));
    }

    protected override Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 groupSize)
    {
        var columns = ColumnsFor(groupSize.X);
        // Rounds up: 7 children in 3 columns take 9 / 3 = 3 rows.
        var rows = (children.Count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, children.Count);
        var block = new Vector2(
            usedColumns * CellSize.X + Math.Max(0, usedColumns - 1) * Spacing.X,
            rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        var origin = BlockOrigin(block, groupSize);
        for (var i = 0; i < children.Count; i++)
        {
            var cell = new Vector2(i % columns, i / columns);
            PlaceChild(children[i], origin + cell * (CellSize + Spacing), CellSize);
        }
        return block + new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
    }
}
