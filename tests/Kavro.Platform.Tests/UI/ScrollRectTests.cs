using Kavro.Platform.Input;
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ScrollRectTests
{
    private readonly UiFixture ui = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    /// <summary>A 300-high view over ten 100-high rows (1000 high content).</summary>
    public ScrollRectTests()
    {
        var view = ui.Rect("ScrollView", 100, 100, 400, 300);
        view.AddComponent(new Image());
        var contentGo = view.AddChild("Content", rect: true);
        content = contentGo.RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        contentGo.AddComponent(new VerticalLayoutGroup { StretchChildren = true });
        contentGo.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 10; i++) ui.Rect("Row" + i, 0, 0, 0, 100, contentGo).AddComponent(new Image());
        scroll = view.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        ui.Host.Step();
    }

    private float Top => UiLayout.CanvasRect(content).Max.Y;

    [Fact]
    public void Drag_MovesTheContentWithThePointer_AndStopsAtTheEnds()
    {
        Assert.Equal(400, Top);
        ui.Host.Drag(UiFixture.Screen(300, 200), new Vector2(0, -250)); // upwards on the window
        Assert.Equal(650, Top, 1);
        ui.Host.Drag(UiFixture.Screen(300, 200), new Vector2(0, -2000));
        Assert.Equal(400 + 700, Top, 1);
        Assert.Equal(0, scroll.NormalizedPosition.Y, 3);
        ui.Host.Drag(UiFixture.Screen(300, 300), new Vector2(0, 3000));
        Assert.Equal(400, Top, 1);
    }

    [Fact]
    public void Wheel_ScrollsBySensitivity_AndClampsAtTheStart()
    {
        ui.Host.Send(InputEvent.Scroll(UiFixture.Screen(300, 200), -3));
        ui.Host.Step();
        Assert.Equal(400 + 120, Top, 1);
        ui.Host.Send(InputEvent.Scroll(UiFixture.Screen(300, 200), 10));
        ui.Host.Step();
        Assert.Equal(400, Top, 1);
    }

    [Fact]
    public void RowsOutsideTheView_AreClippedForThePointer()
    {
        var below = content.GameObject.Find("Row5")!;
        Assert.Null(ScreenBounds.Of(below));
        Assert.NotEqual(below, ui.Engine.Input.HitTest(UiFixture.Screen(300, 50)));
        Assert.Equal(content.GameObject.Find("Row0"), ui.Engine.Input.HitTest(UiFixture.Screen(300, 350)));
    }
}
