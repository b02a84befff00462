/*
 * Checks that a 3D model shown in a UI tile can be clicked and located by its drawn shape. The
 * constructor puts a torso and a bone-driven head under a holder whose ModelView shows the
 * holder's own subtree, then adds the locator to the engine. Clicks go through the host and land
 * in a shared list of names, while Located asks the registered locators for an object's screen
 * rectangle.
 */
using System.Numerics;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.UI;

public class ModelViewPickingTests
{
    private readonly UiScene ui = new();
    private readonly List<string> clicks = [];
    private readonly GameObject holder;
    private readonly GameObject body;
    private readonly ModelView view;

    private sealed class ClickLog : Component, IPointerClickHandler
    {
        public required List<string> Log { get; init; }
        /// <summary>
        /// Logs the object that carries the handler, not the one hit: a click on the head is logged
        /// as "Body", because the head has no handler and its parent does.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => Log.Add(GameObject.Name);
    }

    /// <summary>A 200 x 400 holder in the middle of the window, its tile behind a 1 x 2 body seen from the front.</summary>
    public ModelViewPickingTests()
    {
        holder = ui.Box("Holder", Vector2.Zero, new Vector2(200, 400));
        holder.AddComponent(new ClickLog { Log = clicks });
        body = holder.AddChild("Body");
        body.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        body.AddComponent(new ClickLog { Log = clicks });
        // The torso is centred at 0.7 and covers heights 0 to 1.4; the head covers 1.4 to 2.0,
        // which makes the body 2 units high.
        var torso = Part(body, "Torso", MeshBuilder.RoundedBox(new Vector3(1, 1.4f, 0.5f), 0));
        torso.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        // The head follows a neck bone, the way a rigged body poses.
        var neck = body.AddChild("Neck");
        neck.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        var head = Part(body, "Head", MeshBuilder.RoundedBox(new Vector3(0.6f), 0).Translated(new Vector3(0, 1.7f, 0)), boneIndex: 0).GetComponent<MeshRenderer>()!;
        head.Bones = [neck.Transform];
        // Undoes the neck's rest height, so the unposed head stays where its mesh puts it: 1.7 -
        // 1.4 + 1.4. Turning the neck then swings the head about height 1.4.
        head.BindPoses = [Matrix4x4.CreateTranslation(0, -1.4f, 0)];
        view = holder.AddComponent(new ModelView { Model = holder, ViewDirection = new Vector3(0, 0, -1), Margin = 1 });
        ModelViewLocator.AddTo(ui.Engine);
    }

    private static GameObject Part(GameObject parent, string name, MeshData data, int boneIndex = -1)
    {
        var part = parent.AddChild(name);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh(name, [new SubMesh(data, 0, boneIndex)]);
        renderer.SharedMaterial = new Material(name);
        return part;
    }

    /// <summary>
    /// Locators that don't find the target give null, which OfType drops; First throws if none
    /// finds it.
    /// </summary>
    private RectF Located(GameObject target) => ui.Engine.Services.Get<ScreenLocators>().All.Select(l => l.ScreenRectOf(target)).OfType<RectF>().First();

    [Fact]
    public void Click_OnTheBody_ReachesItsHandler_BesideTheBodyTheHolders()
    {
        var head = Located(body.Find("Head")!);
        ui.Host.Click(head.Center);
        ui.Host.Click(head.Center + new Vector2(head.Width, 0)); // beside the head, above the shoulder
        Assert.Equal(["Body", "Holder"], clicks);
    }

    [Fact]
    public void Click_OnTheBodyUnderALaterSibling_GoesToTheSiblingDrawnOnTop()
    {
        // Added after the body under the same parent, so it is drawn later and covers the body's
        // middle, where the click lands.
        var cover = ui.Box("Cover", Vector2.Zero, new Vector2(200, 100), holder);
        cover.AddComponent(new ClickLog { Log = clicks });
        ui.Click(cover);
        Assert.Equal(["Cover"], clicks);
    }

    [Fact]
    public void Locator_GivesTheBodysProjectedRectangle_InsideTheHolder()
    {
        var holderRect = UiLayout.ScreenRect(holder.RectTransform!);
        var r = Located(body);
        Assert.Equal(holderRect.Center.X, r.Center.X, 1);
        Assert.InRange(r.Height, holderRect.Height * 0.4f, holderRect.Height);
        Assert.True(r.Min.Y >= holderRect.Min.Y && r.Max.Y <= holderRect.Max.Y, $"{r} lies inside {holderRect}");
        // Screen y grows downwards, so a smaller Y is higher up.
        Assert.True(Located(body.Find("Head")!).Max.Y < r.Center.Y, "the head shows above the body's middle");
    }

    [Fact]
    public void Framing_SpinningOrPosingTheBody_KeepsTheCameraStill()
    {
        var before = view.FramingCamera(0.5f);
        body.Transform.LocalEulerAngles = new Vector3(0, 225, 0);
        // Taken after the body is turned, so the last assertion can only pass through the neck's
        // pose. That proves the pose took effect while the camera stayed the same.
        var headBefore = Located(body.Find("Head")!);
        body.Find("Neck")!.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
        Assert.Equal(before, view.FramingCamera(0.5f));
        Assert.NotEqual(headBefore, Located(body.Find("Head")!));
    }

    [Fact]
    public void BodyScrolledOutOfAMask_CannotBeClickedOrLocated()
    {
        var viewport = ui.Box("Viewport", new Vector2(-400, 0), new Vector2(200, 720));
        viewport.AddComponent<Mask>();
        holder.Transform.SetParent(viewport.Transform, worldPositionStays: false);
        // The viewport's centre is 400 left of the middle, so this offset puts the holder wholly
        // outside the 200-wide mask.
        holder.RectTransform!.AnchoredPosition = new Vector2(400, 0);
        var centre = UiLayout.ScreenRect(holder.RectTransform).Center;

        ui.Host.Click(centre);
        Assert.Empty(clicks);
        Assert.Empty(ui.Engine.Services.Get<ScreenLocators>().All.Select(l => l.ScreenRectOf(body)).OfType<RectF>());
    }
}
