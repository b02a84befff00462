/*
 * Asks the input system which object lies under a window point and compares the answer with the
 * boxes the test laid out. The shared scene registers the interface hit tester and one canvas; its
 * boxes carry an image unless told otherwise, and that image is what catches the pointer. Points
 * are window pixels with y down, while box positions have y up.
 */
using System.Numerics;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class UiHitTesterTests
{
    private readonly UiScene ui = new();

    [Fact]
    public void OverlappingElements_TheLaterDrawnOneIsHit_AndALaterCanvasBeatsAnEarlierOne()
    {
        var back = ui.Box("Back", Vector2.Zero, new Vector2(300, 300));
        var front = ui.Box("Front", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(front, ui.Engine.Input.HitTest(ui.CenterOf(front)));
        // The front box reaches 50 from the centre and the back one 150, so 120 to the right
        // touches only the back.
        Assert.Equal(back, ui.Engine.Input.HitTest(ui.CenterOf(back) + new Vector2(120, 0)));

        var overlay = ui.Engine.Scenes.Active.Create("Overlay", rect: true);
        overlay.AddComponent(new Canvas { SortOrder = 5 });
        var cover = overlay.AddChild("Cover", rect: true);
        cover.RectTransform!.Stretch();
        cover.AddComponent<Image>();
        // The overlay is created after, but sort order decides, not creation order; lower it and the front wins again.
        Assert.Equal(cover, ui.Engine.Input.HitTest(ui.CenterOf(front)));
        overlay.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal(front, ui.Engine.Input.HitTest(ui.CenterOf(front)));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlock_LetsThePointerThrough_AndLabelsNeverCatchIt()
    {
        var back = ui.Box("Back", Vector2.Zero, new Vector2(300, 300));
        var popup = ui.Box("Popup", Vector2.Zero, new Vector2(200, 200));
        var label = ui.Box("Label", Vector2.Zero, new Vector2(200, 200), image: false);
        label.AddComponent(new Text { text = "hi" });
        // The label is drawn last and covers the same area, yet having text but no image it leaves
        // the hit to the popup.
        Assert.Equal(popup, ui.Engine.Input.HitTest(ui.CenterOf(back)));
        popup.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Assert.Equal(back, ui.Engine.Input.HitTest(ui.CenterOf(back)));
        popup.SetActive(false);
        Assert.Equal(back, ui.Engine.Input.HitTest(ui.CenterOf(back)));
    }

    [Fact]
    public void ChildOutsideItsMask_IsNotHitThere()
    {
        var viewport = ui.Box("Viewport", Vector2.Zero, new Vector2(200, 200), image: false);
        viewport.AddComponent<Mask>();
        // In canvas units above the viewport's centre the item spans 50 to 250 and the mask -100
        // to 100, so they share 50 to 100. Window y runs down, which makes -90 a point 90 above
        // the centre. The viewport has no image, so a clipped point finds nothing behind it.
        var item = ui.Box("Item", new Vector2(0, 150), new Vector2(100, 200), viewport);
        var center = ui.CenterOf(viewport);
        Assert.Equal(item, ui.Engine.Input.HitTest(center + new Vector2(0, -90)));  // inside both
        Assert.Null(ui.Engine.Input.HitTest(center + new Vector2(0, -140)));       // item only, clipped away
    }
}
