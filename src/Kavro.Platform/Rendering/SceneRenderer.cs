using Kavro.Platform.Host;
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
        target.Begin(camera.ClearColor ?? Color.Black);
        DrawCamera(engine, camera, clear: false);
        target.End();
        return target.ReadPixels();
    }

    private static void DrawCamera(Engine engine, Camera camera, bool clear = true)
    {
        if (clear && camera.ClearColor is { } c) Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
        var view = camera.View;
        var aspect = Raylib_cs.Rlgl.GetFramebufferWidth() / (float)Math.Max(1, Raylib_cs.Rlgl.GetFramebufferHeight());
        var frustum = Frustum.FromViewProjection(view.View * view.Projection(aspect));
        Graphics.BeginView(view, RenderSettings.Of(engine.Scenes.Active).Resolve(engine.Scenes.Active));
        foreach (var renderer in VisibleRenderers(engine)) renderer.Draw(frustum);
        Graphics.EndView();
    }

    // Sorted by mesh so consecutive draws share buffers; models held by interface rectangles are the interface's to draw.
    private static IEnumerable<MeshRenderer> VisibleRenderers(Engine engine) =>
        engine.Scenes.FindComponents<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled && r.Mesh != null && RectHolder.Of(r.Transform) == null)
            .OrderBy(r => r.Mesh!.Name, StringComparer.Ordinal);
}
