/*
 * Checks how a slider turns pointer positions and assigned numbers into values, and how it reports
 * them. The constructor wires a fill and a handle to a 400-unit slider running from -80 to 0, so
 * one unit of travel is worth 0.2. Reported changes gather in a list, whose listener is added last
 * so that setup leaves no entries.
 */
using System.Numerics;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class SliderTests
{
    private readonly UiScene ui = new();
    private readonly Slider slider;
    private readonly List<float> values = new();

    public SliderTests()
    {
        var go = ui.Box("Volume", Vector2.Zero, new Vector2(400, 40));
        var fill = ui.Box("Fill", Vector2.Zero, new Vector2(0, 0), go);
        fill.RectTransform!.Stretch();
        var handle = ui.Box("Handle", Vector2.Zero, new Vector2(40, 40), go);
        slider = go.AddComponent(new Slider { MinValue = -80, MaxValue = 0 });
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.onValueChanged.AddListener(values.Add);
    }

    /// <summary>
    /// Middle of the left edge, which stands for the minimum; tests add horizontal offsets to it.
    /// </summary>
    private Vector2 Left => UiLayout.ScreenRect(slider.Rect).Min + new Vector2(0, 20);

    [Fact]
    public void PressAndDrag_SetTheValueFromThePointer_AndMoveFillAndHandle()
    {
        // The press at 100 of 400 gives -80 + 0.25 * 80 = -60, and the drag ends at 300, giving
        // -20. Fill and handle anchors then sit at 0.75.
        ui.Host.Drag(Left + new Vector2(100, 0), new Vector2(200, 0));
        Assert.Equal(-20, slider.Value, 3);
        Assert.Equal(-60, values[0], 3);  // the press itself picks the value under the pointer
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 3);
        var handleCenter = UiLayout.ScreenRect(slider.HandleRect).Center.X;
        Assert.Equal(Left.X + 300, handleCenter, 1);
    }

    [Fact]
    public void DragPastTheEnds_ClampsToTheRange()
    {
        ui.Host.Drag(Left + new Vector2(200, 0), new Vector2(-900, 0));
        Assert.Equal(-80, slider.Value);
        ui.Host.Drag(Left + new Vector2(200, 0), new Vector2(900, 0));
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void WholeNumbers_AndWithoutNotify()
    {
        slider.WholeNumbers = true;
        slider.Value = -33.4f;
        Assert.Equal(-33, slider.Value);
        slider.SetValueWithoutNotify(-10);
        // The value is already -10 from the silent set, so assigning it again reports nothing and
        // only -33 is in the list.
        slider.Value = -10;
        Assert.Equal([-33f], values);
    }

    [Fact]
    public void VerticalSlider_RunsBottomToTop()
    {
        slider.Vertical = true;
        var go = slider.GameObject;
        go.RectTransform!.SizeDelta = new Vector2(40, 400);
        var r = UiLayout.ScreenRect(go.RectTransform);
        // Screen y grows downwards, so Max.Y is the bottom edge; 100 of 400 up from it is a
        // quarter of the range, -60.
        ui.Host.Click(new Vector2(r.Center.X, r.Max.Y - 100));
        Assert.Equal(-60, slider.Value, 3);
    }
}
