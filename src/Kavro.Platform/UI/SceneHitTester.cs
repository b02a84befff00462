using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Picks the nearest 3D object of the scene under the pointer through the main camera,
/// after the interface (models in interface rectangles are the interface's).</summary>
public sealed class SceneHitTester(Engine engine) : IPointerHitTester
{
    public int Priority => 50;

    public GameObject? HitTest(Vector2 screenPoint)
    {
        if (Camera.Main(engine) is not { } camera) return null;
        var view = ViewProjection.ForCamera(camera, engine.ScreenWidth, engine.ScreenHeight);
        if (!view.Viewport.Contains(screenPoint)) return null;
        var renderers = engine.Scenes.FindComponents<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled && r.Mesh != null && RectHolder.Of(r.Transform) == null);
        return MeshPicking.Nearest(renderers, view.ScreenRay(screenPoint))?.Renderer.GameObject;
    }
}
