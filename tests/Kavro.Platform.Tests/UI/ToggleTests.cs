/*
 * Drives toggles in a headless scene, by clicks and from code, and checks their value, their
 * checkmark and the order in which handlers run. Make builds each toggle and has its handler write
 * to the shared journal, so one list shows the order across several toggles. xUnit makes a new
 * instance per test, so scene and journal start fresh.
 */
using System.Numerics;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ToggleTests
{
    private readonly UiScene ui = new();
    private readonly List<string> journal = new();

    private Toggle Make(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        var go = ui.Box(name, new Vector2(x, 0), new Vector2(100, 60));
        var check = ui.Box("Checkmark", Vector2.Zero, new Vector2(30, 30), go);
        var toggle = go.AddComponent<Toggle>();
        toggle.Graphic = check.GetComponent<Image>();
        // The starting value is set before the group and the listener, so the toggle joins its
        // group already on and the journal holds nothing from the setup.
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        toggle.onValueChanged.AddListener(v => journal.Add($"{name} {(v ? "on" : "off")}"));
        return toggle;
    }

    [Fact]
    public void Clicks_RunTheHandlerWithTheNewValue_AndShowTheCheckmarkOnlyWhenOn()
    {
        var t = Make("Sound", 0);
        ui.Click(t.GameObject);
        Assert.True(t.IsOn);
        Assert.True(t.Graphic!.Enabled);
        ui.Click(t.GameObject);
        Assert.False(t.IsOn);
        Assert.False(t.Graphic.Enabled);
        Assert.Equal(["Sound on", "Sound off"], journal);
    }

    [Fact]
    public void SettingFromCode_RunsTheHandlerOnlyWhenTheValueChanges_AndWithoutNotifyNever()
    {
        var t = Make("Music", 0);
        // Make left the toggle off, so this changes nothing; of the four calls, the first true
        // alone reaches the journal.
        t.IsOn = false;
        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(["Music on"], journal);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void Group_SwitchingOn_TurnsTheOldOneOffBeforeTheNewOneOn()
    {
        var group = ui.Root.AddComponent<ToggleGroup>();
        // Boxes are 100 wide and 200 apart (A spans -250 to -150, B -50 to 50), so a click on one
        // centre misses the others.
        var a = Make("A", -200, group, on: true);
        var b = Make("B", 0, group);
        var c = Make("C", 200, group);
        ui.Click(b.GameObject);
        c.IsOn = true;
        Assert.Equal(["A off", "B on", "B off", "C on"], journal);
        Assert.Equal([c], group.Toggles.Where(t => t.IsOn));
        Assert.False(a.IsOn);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Group_PressingTheToggleThatIsOn_SwitchesItOffOnlyWhenAllowed(bool allowSwitchOff, bool staysOn)
    {
        var group = ui.Root.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        var a = Make("A", 0, group, on: true);
        ui.Click(a.GameObject);
        Assert.Equal(staysOn, a.IsOn);
        Assert.Equal(staysOn ? [] : ["A off"], journal);
    }

    [Fact]
    public void JoiningAGroup_WithTwoOn_LeavesOnlyTheNewcomerOn_Silently()
    {
        var group = ui.Root.AddComponent<ToggleGroup>();
        var a = Make("A", 0, group, on: true);
        // B is made outside the group so that both can be on until it joins.
        var b = Make("B", 200, null, on: true);
        b.Group = group;
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.Empty(journal);
    }
}
