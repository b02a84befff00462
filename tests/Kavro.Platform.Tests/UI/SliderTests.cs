using System.Numerics;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class SliderTests
{
    private readonly UiFixture ui = new();
    private readonly Slider slider;
    private readonly List<float> values = [];

    public SliderTests()
    {
        var go = ui.Rect("Volume", 100, 100, 400, 40);
        go.AddComponent(new Image());
        slider = go.AddComponent(new Slider { MinValue = 0, MaxValue = 10 });
        slider.FillRect = ui.Rect("Fill", 0, 0, 0, 0, go).RectTransform;
        slider.onValueChanged.AddListener(values.Add);
    }

    [Fact]
    public void Drag_AlongTheSlider_FollowsThePointerAndClampsAtTheEnds()
    {
        ui.Host.Drag(UiFixture.Screen(200, 120), new Vector2(200, 0));
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(2.5f, values[0], 3); // the press itself moves the value
        Assert.Equal(new Vector2(0.75f, 1), slider.FillRect!.AnchorMax);

        ui.Host.Drag(UiFixture.Screen(450, 120), new Vector2(900, 0));
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void WholeNumbers_RoundTheValue_AndUnchangedValuesAreNotReported()
    {
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        slider.Value = 2.6f;
        slider.SetValueWithoutNotify(8);
        Assert.Equal([3f], values);
        Assert.Equal(8, slider.Value);
    }

    [Fact]
    public void Value_OutsideTheRange_IsClamped()
    {
        slider.Value = -5;
        Assert.Equal(0, slider.Value);
        slider.Value = 50;
        Assert.Equal(10, slider.Value);
    }
}
