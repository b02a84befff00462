/*
 * Checks where anchors, pivots, insets and scale put rectangles, in canvas units and in window
 * pixels. Scenes are built at a chosen window size against a 1280 x 720 reference, and the layout
 * helper is then asked for the resulting rectangle. Canvas rectangles have y up from the
 * lower-left corner; screen rectangles have y down.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(960, 540, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1440, 720, 1.0606602f)] // wider: halfway (in log terms) between width and height scales
    public void Canvas_ScalesFromTheReferenceResolution(int width, int height, float scale)
    {
        // For 1440 x 720 the width scale is 1.125 and the height scale 1; halfway between their
        // logarithms is the square root of 1.125, about 1.0607.
        var ui = new UiScene(width, height);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, ui.Canvas.Rect.Width, 0.01);
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void ButtonAtABottomRightAnchor_KeepsItsPlaceAndSizeInWindowPixels(int width, int height)
    {
        var ui = new UiScene(width, height);
        // Both sizes keep the 16:9 shape, so the width ratio alone is the canvas scale. At 960 x
        // 540 it is 0.75: the right edge lies at 945, the bottom at 517.5, and the size is 150 x
        // 75.
        var k = width / 1280f;
        var go = ui.Root.AddChild("Btn", rect: true);
        go.RectTransform!.Place(new Vector2(1, 0), new Vector2(-20, 30), new Vector2(200, 100), pivot: new Vector2(1, 0));
        var r = UiLayout.ScreenRect(go.RectTransform);
        Assert.Equal(width - 20 * k, r.Max.X, 2);
        Assert.Equal(height - 30 * k, r.Max.Y, 2);
        Assert.Equal(200 * k, r.Width, 2);
        Assert.Equal(100 * k, r.Height, 2);
    }

    [Fact]
    public void StretchedChildWithInsetAndPivot_CoversParentLessInset()
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", new Vector2(100, 50), new Vector2(400, 200));
        var inner = panel.AddChild("Inner", rect: true);
        inner.RectTransform!.Stretch(10);
        var p = UiLayout.CanvasRect(panel.RectTransform!);
        var r = UiLayout.CanvasRect(inner.RectTransform);
        // The canvas centre (640, 360) plus the offset (100, 50) gives (740, 410); taking off half
        // the size gives the lower-left corner (540, 310). The inset of 10 on each side then
        // leaves 380 x 180 from (550, 320).
        Assert.Equal(new RectF(740 - 200, 410 - 100, 400, 200), p);
        Assert.Equal(new RectF(p.Min + new Vector2(10), p.Size - new Vector2(20)), r);
    }

    [Fact]
    public void ScaledParent_ScalesChildrenAboutItsPivot()
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var corner = panel.AddChild("Corner", rect: true);
        corner.RectTransform!.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(40, 40), pivot: new Vector2(1, 1));
        var r = UiLayout.CanvasRect(corner.RectTransform);
        // The panel's top-right corner moved from (840, 460) halfway towards the centre (640, 360).
        Assert.Equal(new Vector2(740, 410), r.Max);
        Assert.Equal(new Vector2(20, 20), r.Size);
    }
}
