/*
 * Drives a button with pointer events sent through the host, rather than by calling its handlers,
 * so hit testing and event routing are covered too. Events are queued with Send and take effect on
 * the next Step. The constructor's listener counts clicks and is added before any listener a test
 * adds.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ButtonTests
{
    private readonly UiScene ui = new();
    private readonly Button button;
    private int clicks;

    public ButtonTests()
    {
        var go = ui.Box("Btn", Vector2.Zero, new Vector2(200, 80));
        go.AddComponent(new Text { text = "Go" });
        button = go.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
    }

    [Fact]
    public void Click_ThroughTheInputPath_RunsEveryHandlerOnce_AndTintsWhileHoveredAndPressed()
    {
        var order = new List<int>();
        // Records the counter as this second listener sees it. A value of 1 proves that the
        // counting listener ran first and that this one ran once.
        button.onClick.AddListener(() => order.Add(clicks));
        var at = ui.CenterOf(button.GameObject);
        ui.Host.Send(InputEvent.Move(at));
        ui.Host.Send(InputEvent.Down(at));
        ui.Host.Step();
        var image = button.GameObject.GetComponent<Image>()!;
        Assert.True(button.IsPressed);
        Assert.Equal(Selectable.PressedTint, image.Tint);
        ui.Host.Send(InputEvent.Up(at));
        ui.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal([1], order);  // handlers run in the order added
        Assert.Equal(Selectable.HoverTint, image.Tint);
        // The screen corner lies outside the button, so this ends the hover and the normal tint
        // returns.
        ui.Host.Send(InputEvent.Move(Vector2.Zero));
        ui.Host.Step();
        Assert.Equal(Color.White, image.Tint);
    }

    /// <summary>
    /// The icon covers the button's centre and takes the hit, but has no click handler of its own,
    /// so the click must pass up to its parent.
    /// </summary>
    [Fact]
    public void PressOnTheButtonChild_ClicksTheButton()
    {
        var icon = ui.Box("Icon", Vector2.Zero, new Vector2(40, 40), button.GameObject);
        ui.Click(icon);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseOutside_OrNotInteractable_IsNoClick()
    {
        // The press starts on the button but is released well away from it, which must cancel the
        // click.
        ui.Host.Drag(ui.CenterOf(button.GameObject), new Vector2(0, 300));
        Assert.Equal(0, clicks);
        button.Interactable = false;
        ui.Click(button.GameObject);
        Assert.Equal(0, clicks);
        Assert.Equal(Selectable.DisabledTint, button.GameObject.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void FailingHandler_IsLogged_AndLaterEventsOfTheFrameStillRun()
    {
        var other = ui.Box("Other", new Vector2(0, 200), new Vector2(100, 60)).AddComponent<Button>();
        var otherClicks = 0;
        other.onClick.AddListener(() => otherClicks++);
        // Added after the counting listener, so clicks still reaches 1 before this one throws.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        foreach (var target in new[] { button.GameObject, other.GameObject })
        {
            var at = ui.CenterOf(target);
            ui.Host.Send(InputEvent.Move(at));
            ui.Host.Send(InputEvent.Down(at));
            ui.Host.Send(InputEvent.Up(at));
        }
        // All six events are handled in this one step. The exception from the first button must be
        // caught per event or handler, or the second button would never get its click.
        ui.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(1, otherClicks);
        Assert.Contains(ui.Engine.Log.Recent, l => l.Contains("ERROR") && l.Contains("boom"));
    }
}
