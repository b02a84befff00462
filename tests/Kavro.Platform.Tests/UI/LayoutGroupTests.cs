/*
 * Checks where vertical, horizontal and grid layout groups place their children. A test makes a
 * group of known size, adds children, steps the host so that the layout runs, and compares canvas
 * rectangles, whose y grows upwards and whose position is the lower left corner.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class LayoutGroupTests
{
    private readonly UiScene ui = new();

    private (GameObject Group, List<RectF> Rects) Build(LayoutGroup layout, int count, Vector2 childSize)
    {
        var group = ui.Box("Group", Vector2.Zero, new Vector2(500, 400), image: false);
        group.AddComponent(layout);
        var children = Enumerable.Range(0, count).Select(i => ui.Box($"Item{i}", Vector2.Zero, childSize, group)).ToList();
        // The layout runs during this frame; the rectangles are read only after it.
        ui.Host.Step();
        return (group, children.Select(c => UiLayout.CanvasRect(c.RectTransform!)).ToList());
    }

    // The group spans x 390..890, y 160..560 in canvas units.
    [Fact]
    public void Vertical_StacksFromTheTopWithPaddingAndSpacing()
    {
        // Padding is 20 on the left and 30 at the top. Rows are 60 apart (50 high plus 10), so the
        // lower edges fall at 480, 420 and 360.
        var (_, r) = Build(new VerticalLayoutGroup { Spacing = 10, Padding = new RectPadding(20, 0, 30, 0) }, 3, new Vector2(100, 50));
        Assert.Equal(new RectF(410, 560 - 30 - 50, 100, 50), r[0]);
        Assert.Equal(new RectF(410, 560 - 30 - 110, 100, 50), r[1]);
        Assert.Equal(new RectF(410, 560 - 30 - 170, 100, 50), r[2]);
    }

    [Fact]
    public void Horizontal_CentredBlock_SkipsInactiveChildren()
    {
        var group = ui.Box("Row", Vector2.Zero, new Vector2(500, 100), image: false);
        group.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ChildAlignment = TextAnchor.MiddleCenter });
        var a = ui.Box("A", Vector2.Zero, new Vector2(100, 60), group);
        var hidden = ui.Box("Hidden", Vector2.Zero, new Vector2(100, 60), group);
        var b = ui.Box("B", Vector2.Zero, new Vector2(100, 60), group);
        // Were the hidden child counted, the block would be 340 wide and start at 470 instead of
        // 530.
        hidden.SetActive(false);
        ui.Host.Step();
        // 220 units of block in 500: starts 140 from the left edge at 390.
        Assert.Equal(new RectF(530, 330, 100, 60), UiLayout.CanvasRect(a.RectTransform!));
        Assert.Equal(new RectF(650, 330, 100, 60), UiLayout.CanvasRect(b.RectTransform!));
    }

    /// <summary>
    /// Four columns take 4 * 110 + 3 * 10 = 470 of the 500 units, while five would need 590. Item 4
    /// therefore starts row 1 with four columns and row 2 with two. The cell size replaces the
    /// children's own 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]   // as many 110-unit columns as fit in 500 with 10 spacing
    [InlineData(2, 2)]
    public void Grid_FillsRowsOfCells(int columnCount, int expectedColumns)
    {
        var grid = new GridLayoutGroup { CellSize = new Vector2(110, 80), Spacing = new Vector2(10, 10), ColumnCount = columnCount };
        var (_, r) = Build(grid, 5, new Vector2(1, 1));
        Assert.Equal(new RectF(390, 480, 110, 80), r[0]);
        Assert.Equal(new RectF(390 + 120, 480, 110, 80), r[1]);
        Assert.Equal(new RectF(390 + 120 * (4 % expectedColumns), 480 - 90 * (4 / expectedColumns), 110, 80), r[4]);
    }

    [Fact]
    public void FitContent_GrowsAVerticalListToHoldItsRows()
    {
        var (group, _) = Build(new VerticalLayoutGroup { Spacing = 10, FitContent = true, Padding = RectPadding.All(5) }, 4, new Vector2(100, 50));
        // Four rows, three gaps and 5 of padding at both ends make 240, replacing the 400 the
        // group was built with.
        Assert.Equal(4 * 50 + 3 * 10 + 10, UiLayout.CanvasRect(group.RectTransform!).Height, 3);
    }
}
