using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ButtonTests
{
    private readonly UiFixture ui = new();
    private readonly Button button;
    private readonly Image background;

    public ButtonTests()
    {
        var go = ui.Rect("Play", 100, 100, 200, 80);
        background = go.AddComponent(new Image { Color = new Color(0.2f, 0.6f, 1f) });
        button = go.AddComponent<Button>();
        // A label inside the button does not stop the click reaching it.
        ui.Rect("Label", 0, 0, 200, 80, go).AddComponent(new Image());
    }

    [Fact]
    public void Click_OnTheButtonOrItsLabel_RunsEveryListenerOnce()
    {
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("first"));
        button.onClick.AddListener(() => clicks.Add("second"));
        ui.Host.Click(UiFixture.Screen(150, 140));
        Assert.Equal(["first", "second"], clicks);
    }

    [Fact]
    public void Press_TintsTheButtonUntilReleased()
    {
        ui.Host.Send(InputEvent.Down(UiFixture.Screen(150, 140)));
        ui.Host.Step();
        Assert.Equal(button.PressedTint, background.Tint);
        Assert.NotEqual(background.Color, background.EffectiveColor);
        ui.Host.Send(InputEvent.Up(UiFixture.Screen(150, 140)));
        ui.Host.Step();
        Assert.Equal(background.Color, background.EffectiveColor);
    }

    [Fact]
    public void Click_OnNonInteractableButton_DoesNothing()
    {
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.Interactable = false;
        ui.Host.Click(UiFixture.Screen(150, 140));
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledTint, background.Tint);
    }

    [Fact]
    public void FailingListener_IsLogged_AndTheNextStillRuns()
    {
        var ran = false;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => ran = true);
        ui.Host.Click(UiFixture.Screen(150, 140));
        Assert.True(ran);
        Assert.Contains(ui.Engine.Log.Recent, l => l.Contains("boom"));
    }
}
