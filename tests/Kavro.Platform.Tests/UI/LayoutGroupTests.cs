using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class LayoutGroupTests
{
    private readonly UiFixture ui = new();

    private (GameObject Group, List<RectTransform> Children) Container(int count, Vector2 childSize)
    {
        var group = ui.Rect("Group", 0, 0, 500, 300);
        var children = Enumerable.Range(0, count)
            .Select(i => ui.Rect("Item" + i, 0, 0, childSize.X, childSize.Y, group).RectTransform!).ToList();
        return (group, children);
    }

    private static Vector2 TopLeft(RectTransform r) => new(UiLayout.CanvasRect(r).Min.X, UiLayout.CanvasRect(r).Max.Y);

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 290)]
    [InlineData(TextAnchor.MiddleCenter, 500 / 2 - 170 / 2, 150 + 25)]
    [InlineData(TextAnchor.LowerRight, 500 - 10 - 170, 10 + 50)]
    public void Horizontal_PlacesChildrenInARowWithSpacingPaddingAndAlignment(TextAnchor alignment, float firstX, float top)
    {
        var (group, children) = Container(3, new Vector2(50, 50));
        group.AddComponent(new HorizontalLayoutGroup { Spacing = 10, Padding = Padding.All(10), ChildAlignment = alignment }).Layout();
        Assert.Equal(new Vector2(firstX, top), TopLeft(children[0]));
        Assert.Equal(new Vector2(firstX + 120, top), TopLeft(children[2]));
    }

    [Fact]
    public void Vertical_StretchesChildrenAcross_AndSkipsInactiveOnes()
    {
        var (group, children) = Container(3, new Vector2(50, 40));
        children[1].GameObject.SetActive(false);
        group.AddComponent(new VerticalLayoutGroup { Spacing = 5, StretchChildren = true, Padding = new Padding(20, 20, 0, 0) }).Layout();
        var third = UiLayout.CanvasRect(children[2]);
        Assert.Equal(new RectF(20, 300 - 45 - 40, 460, 40), third);
    }

    [Fact]
    public void Grid_FillsRowsOfCells_AndTheFitterGrowsTheGroup()
    {
        var (group, children) = Container(7, Vector2.Zero);
        group.AddComponent(new GridLayoutGroup { CellSize = new Vector2(100, 80), Spacing = new Vector2(20, 10) });
        group.AddComponent(new ContentSizeFitter { FitHeight = true });
        ui.Host.Step(); // laid out after the frame's updates

        // 500 wide fits four 100-wide cells with 20 between; seven cells need two rows.
        Assert.Equal(170, UiLayout.CanvasRect(group.RectTransform!).Height);
        Assert.Equal(new Vector2(120, UiLayout.CanvasRect(group.RectTransform!).Max.Y - 90), TopLeft(children[5]));
    }
}
