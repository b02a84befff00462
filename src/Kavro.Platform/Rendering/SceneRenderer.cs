using Kavro.Platform.Host;
using Raylib_cs;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>Draws every active mesh renderer of the running scenes with each enabled camera, and
/// renders a camera once into an off-screen picture (for snapshots and recording).</summary>
public sealed class SceneRenderer : IFrameRenderer
{
    public int Order => 0;

    public void Render(Engine engine)
    {
        Graphics.ResetStatistics();
        var cameras = engine.Scenes.FindComponents<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        foreach (var camera in cameras) DrawCamera(engine, camera);
    }

    /// <summary>One picture of what <paramref name="camera"/> sees, <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static ImageData RenderToImage(Engine engine, Camera camera, int width, int height)
    {
        using var target = new RenderTarget(width, height);
        return RenderToImage(engine, camera, target);
    }

    /// <summary>As above into a target the caller keeps, for pictures taken every frame.</summary>
    public static ImageData RenderToImage(Engine engine, Camera camera, RenderTarget target)
    {
        target.Begin(Color.Black);
        DrawCamera(engine, camera);
        target.End();
        return target.ReadPixels();
    }

    private static void DrawCamera(Engine engine, Camera camera)
    {
        var (width, height) = Graphics.TargetSize;
        var viewport = camera.PixelViewport(width, height);
        if (camera.ClearColor is { } c)
        {
            // The scissor box limits the clear to the camera's part of the picture.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
            Rlgl.DisableScissorTest();
        }
        var view = camera.View;
        var frustum = Frustum.FromViewProjection(view.View * view.Projection(viewport.Width / (float)viewport.Height));
        Graphics.BeginView(view, RenderSettings.Of(engine.Scenes.Active).Resolve(engine.Scenes.Active), viewport);
        foreach (var renderer in VisibleRenderers(engine)) renderer.Draw(frustum);
        Graphics.EndView();
    }

    // Sorted by mesh so consecutive draws share buffers; models shown inside the interface are drawn there instead.
    private static IEnumerable<MeshRenderer> VisibleRenderers(Engine engine)
    {
        var held = UI.ModelView.HeldModels(engine);
        return engine.Scenes.FindComponents<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled && r.Mesh != null && !UI.ModelView.IsHeld(r.GameObject, held))
            .OrderBy(r => r.Mesh!.Name, StringComparer.Ordinal);
    }
}
