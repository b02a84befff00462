/*
 * Checks a carousel that pages through items by horizontal swipes and reports the current index.
 * The constructor leaves it disabled so that a listener can be attached first; Items then adds the
 * children and enables it, which brings the initial report of 0 if there are items. Swipe drags
 * and waits for the row to ease into place. The tests compare the reports, index, row position and
 * look of the items.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class SwipeCarouselTests
{
    /// <summary>
    /// Distance between neighbouring items: 400 of width plus a gap of 30.
    /// </summary>
    private const float Page = 400 + 30;
    private readonly UiScene ui = new();
    private readonly GameObject content;
    private readonly SwipeCarousel carousel;
    private readonly List<int> reported = [];

    public SwipeCarouselTests()
    {
        var view = ui.Box("Selector", Vector2.Zero, new Vector2(400, 300));
        content = view.AddChild("Content", rect: true);
        content.RectTransform!.Stretch();
        carousel = view.AddComponent(new SwipeCarousel { cartoonWindow = content, Enabled = false });
        // The event is used only after this frame has run, with the carousel still disabled.
        ui.Host.Step();
        carousel.m_MyEvent!.AddListener(m => reported.Add(m.getIndex()));
    }

    private void Items(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var item = content.AddChild("Item" + i, rect: true);
            item.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
            item.AddComponent(new Image { Color = new Color(1, 0, 0) });
            // The carousel fades or hides these children by name, as the layout test checks.
            foreach (var child in new[] { "Image", "Tex", "Button" }) item.AddChild(child, rect: true).AddComponent<Image>();
        }
        carousel.Enabled = true;
        ui.Host.Step();
    }

    private void Swipe(float dx)
    {
        ui.Host.Drag(ui.CenterOf(carousel.GameObject), new Vector2(dx, 0));
        ui.Host.Advance(0.5f);
    }

    /// <summary>
    /// Swiping back at the very start reports 0 again, yet the same swipe after returning from item
    /// 1 adds nothing. Going past the last item adds nothing either, and two drags of 30 don't add
    /// up to a page change.
    /// </summary>
    public static TheoryData<int, float[], int[], int> Swipes => new()
    {
        // items, drags (pixels; minus is towards later items), reports after start, current item
        { 3, [-100, -100, -100], [0, 1, 2], 2 },
        { 3, [-100, -100, 100], [0, 1, 2, 1], 1 },
        { 3, [100], [0, 0], 0 },
        { 3, [-100, 100, 100], [0, 1, 0], 0 },
        { 2, [-100, -100, 100, 100], [0, 1, 0], 0 },
        { 3, [-30, -30], [0], 0 },
        { 1, [-100, 100], [0], 0 },
        { 0, [-100], [], 0 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Swipes_MovePagesByTheThreshold_ReportEachChange_AndEaseOntoTheCurrentPage(int count, float[] drags, int[] reports, int current)
    {
        Items(count);
        foreach (var dx in drags) Swipe(dx);

        Assert.Equal(reports, reported);
        if (count == 0) return;
        Assert.Equal(current, carousel.CurrentIndex);
        // The row normally rests at -Page * current, for example -860 for item 2. A last drag
        // exactly as long as the threshold is expected to stay where the pointer left it.
        var settled = drags.Length > 0 && Math.Abs(drags[^1]) == carousel.swipeThrustHold ? drags[^1] : -Page * current;
        Assert.Equal(settled, carousel.screenPosition, 1f);
    }

    [Fact]
    public void Drag_RowFollowsThePointerExactly_UntilTheThreshold()
    {
        Items(3);
        var at = ui.CenterOf(carousel.GameObject);
        ui.Host.Send(InputEvent.Move(at));
        ui.Host.Send(InputEvent.Down(at));
        ui.Host.Step();
        ui.Host.Send(InputEvent.Move(at + new Vector2(-20, 0)));
        ui.Host.Step();
        Assert.Equal(-20, carousel.screenPosition, 0.01f);
        // Item 1 sits one page right of the row's position: -20 + 430 = 410.
        Assert.Equal(-20 + Page, content.Transform.GetChild(1).GameObject.RectTransform!.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Layout_CurrentItemGrowsToFullSizeAndOpaque_OthersShrinkAndFade_ColoursKept()
    {
        Items(3);
        ui.Host.Advance(2f);
        var first = content.Transform.GetChild(0).GameObject;
        var second = content.Transform.GetChild(1).GameObject;
        Assert.Equal(1f, first.Transform.LocalScale.X, 0.01f);
        Assert.Equal(SwipeCarousel.SideScale, second.Transform.LocalScale.X, 0.01f);
        Assert.True(first.Find("Button")!.ActiveSelf);
        Assert.False(second.Find("Button")!.ActiveSelf);
        Assert.Equal(new Color(1, 0, 0, 1), first.GetComponent<Image>()!.Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), second.GetComponent<Image>()!.Color);
        Assert.Equal(0.2f, first.Find("Tex")!.GetComponent<Image>()!.Color.A, 0.001f);
        Assert.Equal(0f, second.Find("Tex")!.GetComponent<Image>()!.Color.A, 0.001f);
        Assert.Equal(0.5f, second.Find("Image")!.GetComponent<Image>()!.Color.A, 0.001f);

        // One frame of 0.1 s moves the scale half way (5 x frame time) towards its goal.
        Swipe(-100);
        first.Transform.LocalScale = Vector3.One;
        ui.Host.Step(1, 0.1f);
        Assert.Equal(0.85f, first.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void RemoveItem_StartsOverAtTheFirstItem_AndReportsItASecondLater()
    {
        Items(3);
        Swipe(-100);
        Swipe(-100);
        reported.Clear();
        content.Transform.GetChild(2).GameObject.Engine.Scenes.DestroyImmediate(content.Transform.GetChild(2).GameObject);
        // Called once the object is already destroyed. The row is back at 0 within this call,
        // without easing, while the report comes between 0.9 and 1.1 s later.
        carousel.removeItem(2);

        Assert.Equal(2, carousel.introImages.Count);
        Assert.Equal(0, carousel.screenPosition);
        ui.Host.Advance(0.9f);
        Assert.Empty(reported);
        ui.Host.Advance(0.2f);
        Assert.Equal([0], reported);
        Assert.Equal(0, carousel.CurrentIndex);
    }
}
