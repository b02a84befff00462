/*
 * Checks dragging, wheel, clamping, clipping and inertia of a vertical scroll list. The
 * constructor puts ten rows in a masked 300-unit view and steps once so they are laid out. Content
 * hangs from the view's top edge, so its anchored Y is the distance scrolled: 0 at the top and
 * 1000 - 300 = 700 at the end. Inertia starts off to keep drag results exact, and the flick test
 * turns it on.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ScrollRectTests
{
    private readonly UiScene ui = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly List<Button> rows = new();

    /// <summary>A 300-unit-high list with ten 100-unit rows (1000 units of content).</summary>
    public ScrollRectTests()
    {
        var go = ui.Box("List", Vector2.Zero, new Vector2(300, 300));
        go.AddComponent<Mask>();
        var c = go.AddChild("Content", rect: true);
        content = c.RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // With anchors and pivot at the top, a change of height extends the content downwards and
        // leaves the scroll origin in place.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        c.AddComponent(new VerticalLayoutGroup { ExpandCross = true });
        for (var i = 0; i < 10; i++)
        {
            var row = ui.Box($"Row{i}", Vector2.Zero, new Vector2(100, 100), c);
            rows.Add(row.AddComponent<Button>());
        }
        scroll = go.AddComponent(new ScrollRect { Content = content, Inertia = false });
        ui.Host.Step();
    }

    private RectF View => UiLayout.ScreenRect(scroll.GameObject.RectTransform!);

    [Fact]
    public void DragUp_ScrollsTheContent_AndIsNoClickOnTheRowUnderThePointer()
    {
        var clicked = 0;
        // The view's centre is 150 units down, inside row 1 (100 to 200), so the drag begins on
        // this button and must not count as its click.
        rows[1].onClick.AddListener(() => clicked++);
        ui.Host.Drag(View.Center, new Vector2(0, -250));
        Assert.Equal(250, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicked);
        // The normalized position runs from 1 at the top to 0 at the end.
        Assert.Equal(1 - 250f / 700, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(400, 0)]       // pulling down at the top does not move
    [InlineData(-2000, 700)]   // past the end stops with the last row at the bottom
    public void Drag_StopsAtTheEnds(float dy, float expected)
    {
        ui.Host.Drag(View.Center, new Vector2(0, dy));
        Assert.Equal(expected, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Wheel_ScrollsBySensitivityPerNotch_AndClamps()
    {
        // Negative notches scroll towards the end. The 10 positive notches below go back further
        // than the 2 moved here, so the list stops at 0.
        ui.Host.Send(InputEvent.Scroll(View.Center, -2));
        ui.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        ui.Host.Send(InputEvent.Scroll(View.Center, 10));
        ui.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ScrolledOutRows_CannotBePressed_AndVisibleOnesCan()
    {
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(700, content.AnchoredPosition.Y, 1);
        var clicked = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            // The lambda needs its own copy: the loop variable is shared, so handlers would
            // otherwise all record 10.
            var n = i;
            rows[i].onClick.AddListener(() => clicked.Add(n));
        }
        // At offset 700 the view shows 700 to 1000, so 50 above its lower edge is 950, inside row
        // 9.
        ui.Host.Click(new Vector2(View.Center.X, View.Max.Y - 50));
        Assert.Equal([9], clicked);
    }

    [Fact]
    public void Flick_GlidesOnAndSlowsDown_ButADragThatStopsFirstDoesNot()
    {
        scroll.Inertia = true;
        ui.Host.Drag(View.Center, new Vector2(0, -100), frames: 4);
        var released = content.AnchoredPosition.Y;
        Assert.True(released > 100, "the release frame itself glides");
        ui.Host.Advance(0.2f);
        // Distances over two equal 0.2 s spans are compared; the second must be shorter yet above
        // zero, meaning the glide slows without stopping abruptly.
        var early = content.AnchoredPosition.Y - released;
        ui.Host.Advance(0.2f);
        var late = content.AnchoredPosition.Y - released - early;
        Assert.True(early > late && late > 0, $"glide {early} then {late}");
        ui.Host.Advance(5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0, 700);

        scroll.VerticalNormalizedPosition = 1;
        var at = View.Center;
        ui.Host.Send(Kavro.Platform.Input.InputEvent.Move(at));
        ui.Host.Send(Kavro.Platform.Input.InputEvent.Down(at));
        ui.Host.Step();
        ui.Host.Send(Kavro.Platform.Input.InputEvent.Move(at - new Vector2(0, 100)));
        ui.Host.Step();
        // Holding still lets the drag's speed die away before the release, so the list stays at
        // exactly 100.
        ui.Host.Advance(0.5f);  // held still
        ui.Host.Send(Kavro.Platform.Input.InputEvent.Up(at - new Vector2(0, 100)));
        ui.Host.Advance(0.5f);
        Assert.Equal(100, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ContentShorterThanTheView_StaysAtTheTop()
    {
        // The rows still add up to 1000, but the scroll range follows the content's own height;
        // 200 in a 300 view leaves nothing to scroll.
        content.SizeDelta = new Vector2(0, 200);
        ui.Host.Drag(View.Center, new Vector2(0, -150));
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }
}
