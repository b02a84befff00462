using System.Numerics;
using Kavro.Platform.Automation;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>
/// Finds the 3D object under the pointer by a ray from the main camera against the colliders,
/// after the user interface has had its turn, and tells where a 3D object shows on screen.
/// </summary>
public sealed class PointerRaycaster(Engine engine) : IPointerHitTester, IScreenLocator
{
    public int Priority => 0;

    /// <summary>Registers a raycaster for pointer routing and for locating objects in automation scripts.</summary>
    public static PointerRaycaster AddTo(Engine engine)
    {
        var raycaster = new PointerRaycaster(engine);
        engine.Input.AddHitTester(raycaster);
        var locators = engine.Services.Find<ScreenLocators>();
        if (locators == null) engine.Services.Set(locators = new ScreenLocators());
        locators.Add(raycaster);
        return raycaster;
    }

    public GameObject? HitTest(Vector2 screenPoint) =>
        ScreenRay(screenPoint) is { } ray ? Raycast(ray)?.GameObject : null;

    /// <summary>The nearest collider the ray hits.</summary>
    public Collider? Raycast(Ray ray)
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var c in engine.Scenes.FindComponents<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.Raycast(ray) is not { } d || d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The ray from the main camera through a window point, or null without a camera.</summary>
    public Ray? ScreenRay(Vector2 screenPoint)
    {
        if (Camera.Main(engine) is not { } camera || !Matrix4x4.Invert(ViewProjection(camera), out var inverse)) return null;
        var ndc = ToViewport(camera, screenPoint);
        var near = Unproject(new Vector3(ndc, 0), inverse);
        var far = Unproject(new Vector3(ndc, 1), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Window pixels (y down) of a world point, or null when it is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world)
    {
        if (Camera.Main(engine) is not { } camera) return null;
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection(camera));
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        var (x, y, w, h) = ViewportPixels(camera);
        return new Vector2(x + (ndc.X + 1) / 2 * w, y + (1 - ndc.Y) / 2 * h);
    }

    /// <summary>The screen rectangle of the object's collider bounds (else its meshes' bounds).</summary>
    public RectF? ScreenRectOf(GameObject target)
    {
        if (!target.ActiveInHierarchy) return null;
        var bounds = target.GetComponentsInChildren<Collider>().Where(c => c.IsActiveAndEnabled)
            .Aggregate(Bounds.Empty, (b, c) => b.Encapsulate(c.WorldBounds));
        if (bounds.IsEmpty)
            bounds = target.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh != null)
                .Aggregate(Bounds.Empty, (b, r) => b.Encapsulate(r.WorldBounds));
        if (bounds.IsEmpty) return null;
        Vector2? min = null, max = null;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            if (WorldToScreen(corner) is not { } p) return null;
            min = min is { } a ? Vector2.Min(a, p) : p;
            max = max is { } b ? Vector2.Max(b, p) : p;
        }
        var rect = new RectF(min!.Value, max!.Value - min.Value);
        var screen = new RectF(0, 0, engine.ScreenWidth, engine.ScreenHeight);
        return screen.Contains(rect.Center) ? rect : null;
    }

    private Matrix4x4 ViewProjection(Camera camera)
    {
        var (_, _, w, h) = ViewportPixels(camera);
        var view = camera.View;
        return view.View * view.Projection(w / h);
    }

    // The camera's part of the window, in pixels from the top-left corner.
    private (float X, float Y, float Width, float Height) ViewportPixels(Camera camera)
    {
        var v = camera.Viewport;
        float width = engine.ScreenWidth, height = engine.ScreenHeight;
        return (v.Min.X * width, (1 - v.Max.Y) * height, Math.Max(1, v.Width * width), Math.Max(1, v.Height * height));
    }

    private Vector2 ToViewport(Camera camera, Vector2 p)
    {
        var (x, y, w, h) = ViewportPixels(camera);
        return new Vector2((p.X - x) / w * 2 - 1, 1 - (p.Y - y) / h * 2);
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1), inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
