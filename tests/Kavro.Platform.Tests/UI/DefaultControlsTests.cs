/*
 * Checks that the widgets built by DefaultControls come wired and ready to use, by clicking,
 * dragging and typing through the host. The scroll list tests compare content sizes and positions
 * with sums worked out from the row sizes, spacing and padding, so a change to those defaults
 * shows up here.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class DefaultControlsTests
{
    private readonly UiScene ui = new();

    [Fact]
    public void ReadyMadeWidgets_WorkThroughThePointer()
    {
        var clicks = 0;
        var button = DefaultControls.Button(ui.Root, "Play", "Play", new Vector2(300, 80));
        // The widgets are spread along Y so that none covers another and each click reaches its
        // own target.
        button.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, 250);
        button.onClick.AddListener(() => clicks++);
        var toggle = DefaultControls.Toggle(ui.Root, "Music", "Music", new Vector2(300, 60));
        toggle.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, 150);
        var slider = DefaultControls.Slider(ui.Root, "Volume", new Vector2(400, 40), min: 0, max: 10, value: 5);
        var field = DefaultControls.InputField(ui.Root, "Name", "Your name", new Vector2(400, 70));
        field.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -120);

        // Clicks land on child graphics, so the press has to find its way up to the button or
        // toggle that owns them.
        ui.Click(button.GameObject.Find("Label")!);
        ui.Click(toggle.GameObject.Find("Background/Checkmark")!);
        var track = UiLayout.ScreenRect(slider.Rect);
        // Moving the handle by 0.3 of the track adds 0.3 * 10 = 3 to the starting 5, hence 8
        // below.
        ui.Host.Drag(UiLayout.ScreenRect(slider.HandleRect!).Center, new Vector2(track.Width * 0.3f, 0));
        // The click gives the field the focus; typed text goes to the focused field, so the order
        // matters.
        ui.Click(field.GameObject);
        ui.Type("Ada");

        Assert.Equal(1, clicks);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.Enabled);
        Assert.Equal(8, slider.Value, 1);
        Assert.Equal("Ada", field.text);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void ScrollList_ContentGrowsWithItsRows_AndScrolls()
    {
        var list = DefaultControls.ScrollList(ui.Root, "List", new Vector2(300, 316));
        var content = list.Content!.GameObject;
        for (var i = 0; i < 6; i++) DefaultControls.Button(content, $"Row{i}", $"Row {i}", new Vector2(100, 88));
        // Scrolling right after adding rows already knows their size, without waiting for a frame.
        list.VerticalNormalizedPosition = 0;
        // Six rows of 88 and five gaps of 12 make 588. The list's default spacing supplies the 12.
        Assert.Equal(6 * 88 + 5 * 12, UiLayout.CanvasRect(list.Content).Height, 1);
        // Rows are stretched to the list's width less 16 of padding, 284, and the requested width
        // of 100 is not used.
        Assert.Equal(300 - 16, UiLayout.CanvasRect(content.Find("Row0")!.RectTransform!).Width, 1);
        var view = UiLayout.ScreenRect(list.Viewport!);
        // Position 0 is the bottom of the list, so the last row's lower edge must meet the
        // viewport's.
        Assert.Equal(view.Max.Y, UiLayout.ScreenRect(content.Find("Row5")!.RectTransform!).Max.Y, 1);
    }

    [Fact]
    public void HorizontalScrollList_DragsSideways_AndStopsAtTheLastItem()
    {
        var list = DefaultControls.ScrollList(ui.Root, "Strip", new Vector2(416, 120), vertical: false, spacing: 0);
        // Without this the content could go on sliding after the release, and the exact positions
        // below would not hold.
        list.Inertia = false;
        for (var i = 0; i < 5; i++) DefaultControls.Button(list.Content!.GameObject, $"Item{i}", "", new Vector2(200, 10));
        ui.Host.Step(2);
        var view = UiLayout.ScreenRect(list.Viewport!);
        ui.Host.Drag(view.Center, new Vector2(-250, 40));
        // The content follows the pointer one to one along X, and the 40 of vertical movement is
        // ignored.
        Assert.Equal(-250, list.Content!.AnchoredPosition.X, 1);
        Assert.Equal(0, list.Content.AnchoredPosition.Y, 1);
        ui.Host.Drag(view.Center, new Vector2(-2000, 0));
        // Five items of 200 make 1000 and the viewport shows 416 - 16 = 400, so the content can
        // travel 600 at most. That end reads as normalised position 1.
        Assert.Equal(-(1000 - 400), list.Content.AnchoredPosition.X, 1);
        Assert.Equal(1, list.HorizontalNormalizedPosition, 3);
    }
}
