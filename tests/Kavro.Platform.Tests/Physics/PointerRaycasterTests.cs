/*
 * Checks how screen points and 3D objects are matched: PointerRaycaster turns points into rays and
 * back, and the engine's HitTest uses it along with UiHitTester to find what lies under the
 * pointer. The constructor registers both testers and sets up a tagged main camera; tests add
 * colliders or interface objects and then probe or click. The figures assume a window of 1280 by
 * 720, whose centre is (640, 360). ScreenOf gives the screen point for a place in the scene, so
 * most probes needn't work out pixels by hand.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Tests.Physics;

public class PointerRaycasterTests
{
    /// <summary>
    /// Counts clicks on its own object, including those passed up from a child without a handler.
    /// </summary>
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count { get; private set; }
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    private readonly HeadlessHost host = new();
    private readonly PointerRaycaster raycaster;
    private readonly Camera camera;

    /// <summary>A camera at (0, 1, -10) looking along +Z at the origin.</summary>
    public PointerRaycasterTests()
    {
        host.Engine.Input.AddHitTester(new UiHitTester(host.Engine));
        raycaster = PointerRaycaster.AddTo(host.Engine);
        var cam = host.Engine.Scenes.Active.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 1, -10);
        camera = cam.AddComponent<Camera>();
    }

    private GameObject Box(string name, Vector3 at, Vector3? size = null)
    {
        var go = host.Engine.Scenes.Active.Create(name);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return go;
    }

    /// <summary>
    /// WorldToScreen can return null, and then this throws; use it with points the camera can see.
    /// </summary>
    private Vector2 ScreenOf(Vector3 p) => raycaster.WorldToScreen(p)!.Value;

    [Fact]
    public void ScreenCentre_LooksAlongTheCameraForward_AndProjectsBack()
    {
        var ray = raycaster.ScreenRay(new Vector2(640, 360))!.Value;
        Assert.Equal(new Vector3(0, 0, 1), ray.Direction, new Vector3EqualityTolerance(1e-4f));
        // The point is 2 to the right and 10 ahead at the camera's own height, so X changes while
        // Y stays at the centre.
        var p = ScreenOf(new Vector3(2, 1, 0));
        Assert.True(p.X > 640, $"a point to the camera's right shows right of centre, got {p}");
        Assert.Equal(360, p.Y, 2);
        var back = raycaster.ScreenRay(p)!.Value;
        // The way back must give the direction from the camera to the point: (2, 1, 0) - (0, 1,
        // -10) = (2, 0, 10).
        Assert.Equal(Vector3.Normalize(new Vector3(2, 0, 10)), back.Direction, new Vector3EqualityTolerance(1e-4f));
    }

    [Fact]
    public void Ray_HitsTheNearestCollider_AndRotatedBoxesByTheirShape()
    {
        // The farther box is created first, so a hit test that simply took the first collider
        // would give the wrong one.
        var far = Box("Far", new Vector3(0, 1, 5));
        var near = Box("Near", new Vector3(0, 1, 0));
        Assert.Equal(near, host.Engine.Input.HitTest(new Vector2(640, 360)));
        near.SetActive(false);
        Assert.Equal(far, host.Engine.Input.HitTest(new Vector2(640, 360)));

        // A long thin box turned 90 degrees about Y lies across the view instead of along it.
        var bar = Box("Bar", new Vector3(2.5f, 1, -5), new Vector3(0.2f, 0.2f, 6));
        // Unturned, the bar covers X from 2.4 to 2.6 and the point at 1.0 misses it. Turned, it
        // reaches from -0.5 to 5.5 at about the same depth and the same screen point hits. A test
        // against an unrotated box would miss both times.
        var beside = ScreenOf(new Vector3(1.0f, 1, -5));
        Assert.NotEqual(bar, host.Engine.Input.HitTest(beside));
        bar.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(bar, host.Engine.Input.HitTest(beside));
    }

    [Fact]
    public void ModelShownInAnInterfaceHolder_IsNotHitByTheCameraRay()
    {
        var model = Box("PlayerModel", new Vector3(0, 1, 0));
        var canvas = host.Engine.Scenes.Active.Create("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var holder = canvas.AddChild("Holder", rect: true);
        holder.RectTransform!.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        holder.AddComponent(new ModelView { Model = model });
        // The box lies straight ahead of the camera, yet it gives no hit while an active ModelView
        // has it as its Model. Switching the holder off makes it answer again, without a change to
        // the box.
        Assert.Null(host.Engine.Input.HitTest(new Vector2(640, 360)));
        holder.SetActive(false);
        Assert.Equal(model, host.Engine.Input.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void Sphere_IsHitInsideItsScaledRadius_Only()
    {
        var ball = host.Engine.Scenes.Active.Create("Ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        // Scale 2 makes the effective radius 2 × 0.5 = 1. The first point lies sqrt(0.81 + 0.09) =
        // 0.95 from the centre and hits, which the unscaled radius wouldn't allow; the second, at
        // 1.2, misses.
        ball.Transform.LocalScale = new Vector3(2);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        Assert.Equal(ball, host.Engine.Input.HitTest(ScreenOf(new Vector3(0.9f, 1, -0.3f))));
        Assert.Null(host.Engine.Input.HitTest(ScreenOf(new Vector3(1.2f, 1, 0))));
    }

    [Fact]
    public void Interface_IsHitBefore3D_AndAClickOnAModelReachesItsParentHandler()
    {
        var body = host.Engine.Scenes.Active.Create("CHR");
        var clicks = body.AddComponent<Clicks>();
        // The collider sits on this child and the handler on its parent, so the click has to
        // travel up the hierarchy.
        var part = body.AddChild("PlayerModel");
        part.Transform.Position = new Vector3(0, 1, 0);
        part.AddComponent(new BoxCollider());
        var rect = raycaster.ScreenRectOf(part)!.Value;
        host.Click(rect.Center);
        Assert.Equal(1, clicks.Count);

        var canvas = host.Engine.Scenes.Active.Create("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var cover = canvas.AddChild("Cover", rect: true);
        cover.RectTransform!.Stretch();
        cover.AddComponent<Image>();
        // The same spot is clicked again, now under an image that fills the canvas. The count
        // staying at 1 shows the click didn't go through to the model.
        host.Click(rect.Center);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void CameraViewport_MapsRaysIntoItsPartOfTheWindow()
    {
        camera.Viewport = new RectF(0.5f, 0, 0.5f, 1);  // right half
        var centre = ScreenOf(new Vector3(0, 1, 0));
        // The right half runs from 640 to 1280, so a point on the camera's axis lands at 640 + 320
        // = 960. The height isn't divided and stays at 360.
        Assert.Equal(960, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);
    }

    /// <summary>
    /// Accepts vectors up to tolerance apart, because projecting and normalising leave rounding
    /// errors. The constant hash keeps the rule that equal values have equal hashes, which a hash
    /// of the components would break.
    /// </summary>
    private sealed class Vector3EqualityTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
