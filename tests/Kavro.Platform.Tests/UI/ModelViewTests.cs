using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ModelViewTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = [];

    private sealed class ClickLog : Component, IPointerClickHandler
    {
        public required List<string> Log { get; init; }
        public void OnPointerClick(PointerEventData e) => Log.Add(GameObject.Name);
    }

    /// <summary>A holder at (100, 100) of 200 x 400 with a tile behind a 1 x 2 body.</summary>
    private (GameObject Holder, GameObject Body) Holder(string name = "Holder", float x = 100)
    {
        var holder = ui.Rect(name, x, 100, 200, 400);
        var tile = ui.Rect("Tile", 0, 0, 200, 400, holder);
        tile.AddComponent(new Image());
        tile.AddComponent(new ClickLog { Log = clicks });
        var body = UiFixture.Body(holder, name + "Body", new Vector3(1, 2, 0.5f));
        body.AddComponent(new ClickLog { Log = clicks });
        return (holder, body);
    }

    [Fact]
    public void ScreenBounds_BodyInHolder_FillsTheHolderHeightInsideItsPadding()
    {
        var (_, body) = Holder();
        var r = ScreenBounds.Of(body)!.Value;

        // 400 high with 5 % margins: the 2-unit body spans 360 pixels, 180 wide, centred on the holder.
        Assert.Equal(360, r.Height, 1);
        Assert.Equal(180, r.Width, 1);
        Assert.Equal(200, r.Center.X, 1);
        Assert.Equal(720 - 300, r.Center.Y, 1);
    }

    [Theory]
    [InlineData(200, 300, "HolderBody")]   // on the body, drawn after the tile
    [InlineData(105, 300, "Tile")]         // inside the holder, beside the body
    [InlineData(200, 115, "Tile")]         // below the body's feet, inside the margin
    public void Click_InHolder_ReachesTheBodyOnlyWhereItsMeshIs(float x, float y, string expected)
    {
        Holder();
        ui.Host.Click(UiFixture.Screen(x, y));
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void Click_OnBodyUnderALaterSibling_GoesToTheSiblingDrawnOnTop()
    {
        var (holder, _) = Holder();
        var cover = ui.Rect("Cover", 0, 150, 200, 100, holder);
        cover.AddComponent(new Image());
        cover.AddComponent(new ClickLog { Log = clicks });
        ui.Host.Click(UiFixture.Screen(200, 300));
        Assert.Equal(["Cover"], clicks);
    }

    [Fact]
    public void Framing_SpinningBody_KeepsItsProjectedScale()
    {
        var (holder, body) = Holder();
        var before = ModelFraming.Of(holder.RectTransform!, body)!.Value;
        body.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var after = ModelFraming.Of(holder.RectTransform!, body)!.Value;
        Assert.Equal(before.Projection, after.Projection);
    }

    [Fact]
    public void Framing_BodyRescaled_ShowsItsNewSize()
    {
        var (holder, body) = Holder();
        holder.AddComponent(new ModelView { Alignment = new Vector2(0.5f, 0) });
        var before = ScreenBounds.Of(body)!.Value;
        body.Transform.LocalScale = new Vector3(0.5f);
        var after = ScreenBounds.Of(body)!.Value;
        Assert.Equal(before.Height / 2, after.Height, 1);
        Assert.Equal(before.Max.Y, after.Max.Y, 1); // still standing on the bottom edge
    }

    [Fact]
    public void CanvasUnits_PlaceTheBodyAtThePivotOneUnitPerCanvasUnit()
    {
        var (holder, body) = Holder();
        holder.AddComponent(new ModelView { Fit = ModelFit.CanvasUnits });
        holder.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        holder.RectTransform.AnchoredPosition = new Vector2(200, 300);
        body.Transform.LocalScale = new Vector3(100);
        var r = ScreenBounds.Of(body)!.Value;
        Assert.Equal(200, r.Height, 1);
        Assert.Equal(200, r.Center.X, 1);
        Assert.Equal(720 - 400, r.Center.Y, 1); // base at the holder's centre pivot (300), 200 high
    }

    [Fact]
    public void ScreenBounds_BodyScrolledOutOfAMask_IsNull()
    {
        var viewport = ui.Rect("Viewport", 0, 0, 300, 720);
        viewport.AddComponent<RectMask>();
        var holder = ui.Rect("Holder", 400, 100, 200, 400, viewport);
        var body = UiFixture.Body(holder, "Body", Vector3.One);
        body.AddComponent(new ClickLog { Log = clicks });

        Assert.Null(ScreenBounds.Of(body));
        ui.Host.Click(UiFixture.Screen(500, 300));
        Assert.Empty(clicks);
    }

    [Fact]
    public void SceneObject_IsPickedThroughTheMainCamera_BehindTheInterface()
    {
        var cameraObject = ui.Engine.Scenes.Active.Create("Camera");
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.LocalPosition = new Vector3(0, 1, -5);
        var box = UiFixture.Body(ui.Engine.Scenes.Active.Create("World"), "Crate", Vector3.One);
        box.AddComponent(new ClickLog { Log = clicks });

        var rect = ScreenBounds.Of(box)!.Value;
        Assert.Equal(640, rect.Center.X, 1);
        ui.Host.Click(rect.Center);
        ui.Host.Click(new Vector2(rect.Max.X + 20, rect.Center.Y));
        Assert.Equal(["Crate"], clicks);
    }
}
