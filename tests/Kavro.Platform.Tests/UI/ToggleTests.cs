using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ToggleTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> journal = [];

    private Toggle NewToggle(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        var go = ui.Rect(name, x, 100, 80, 80);
        go.AddComponent(new Image());
        var toggle = go.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        toggle.onValueChanged.AddListener(v => journal.Add($"{name}:{(v ? "on" : "off")}"));
        return toggle;
    }

    private void ClickAt(float x) => ui.Host.Click(UiFixture.Screen(x + 40, 140));

    [Fact]
    public void Clicks_FlipTheValue_AndReportEachNewValue()
    {
        var t = NewToggle("Music", 0);
        ClickAt(0);
        ClickAt(0);
        Assert.Equal(["Music:on", "Music:off"], journal);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void SetFromCode_ReportsOnlyChanges_AndWithoutNotifyIsSilent()
    {
        var t = NewToggle("Music", 0);
        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        t.IsOn = false;
        Assert.Equal(["Music:on"], journal);
        Assert.False(t.IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GroupSwitch_ReportsTheOldOffBeforeTheNewOn(bool byClick)
    {
        var group = ui.Canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("A", 0, group, on: true);
        var b = NewToggle("B", 100, group);
        if (byClick) ClickAt(100);
        else b.IsOn = true;
        Assert.Equal(["A:off", "B:on"], journal);
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ClickOnTheOnlyOnToggle_SwitchesOffOnlyWhenTheGroupAllowsIt(bool allowSwitchOff, bool stillOn)
    {
        var group = ui.Canvas.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        var a = NewToggle("A", 0, group, on: true);
        NewToggle("B", 100, group);
        ClickAt(0);
        Assert.Equal(stillOn, a.IsOn);
        Assert.Equal(stillOn ? [] : ["A:off"], journal);
    }

    [Fact]
    public void SetAllTogglesOff_SwitchesEvenAGroupThatKeepsOneOn()
    {
        var group = ui.Canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("A", 0, group, on: true);
        group.SetAllTogglesOff();
        Assert.False(a.IsOn);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["A:off"], journal);
    }

    [Fact]
    public void Graphic_ShowsOnlyWhileOn()
    {
        var t = NewToggle("Music", 0);
        var tick = ui.Rect("Tick", 0, 0, 20, 20, t.GameObject).AddComponent(new Image());
        t.Graphic = tick;
        Assert.False(tick.Enabled);
        t.IsOn = true;
        Assert.True(tick.Enabled);
    }
}
