using Kavro.Platform.Host;
using Raylib_cs;


namespace Kavro.Platform.Rendering;

/// <summary>Draws every active renderer of the running scenes with each enabled camera, and
/// renders a camera into an off-screen picture (for snapshots and recording).</summary>
public sealed class SceneRenderer : IFrameRenderer
{
    // Scratch lists, filled afresh each frame so that drawing allocates nothing.
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> found = [];
    private readonly List<Renderer> visible = [];
    private readonly List<IModelHolder> holders = [];
    private readonly HashSet<SceneGraph.Transform> held = [];

    private readonly GraphicsView drawing = new();

    public int Order => 0;

    /// <summary>Draw calls of the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last <see cref="Render"/>.</summary>
    public int Triangles { get; private set; }

    public void Render(Engine engine)
    {
        cameras.Clear();
        engine.Scenes.CollectActive(cameras);
        // Stable, so cameras of equal depth keep their scene order.
        for (var i = 1; i < cameras.Count; i++)
            for (var j = i; j > 0 && cameras[j - 1].Depth > cameras[j].Depth; j--)
                (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
        CollectVisible(engine);
        (DrawCalls, Triangles) = (0, 0);
        var capture = engine.Services.Find<CameraCapture>();
        foreach (var camera in cameras)
        {
            if (capture?.Take(camera, engine) is { } picture)
            {
                picture.Begin(Color.Black);
                try { DrawCamera(engine, camera); }
                finally { picture.End(); }
                CameraCapture.Show(picture);
            }
            else DrawCamera(engine, camera);
            (DrawCalls, Triangles) = (DrawCalls + drawing.DrawCalls, Triangles + drawing.Triangles);
        }
    }

    /// <summary>One picture of what <paramref name="camera"/> sees, <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static ImageData RenderToImage(Engine engine, Camera camera, int width, int height)
    {
        using var target = new RenderTarget(width, height);
        return RenderToImage(engine, camera, target);
    }

    private RenderTarget? picture;

    /// <summary>
    /// Draws what <paramref name="camera"/> sees into a picture this renderer keeps, made again only
    /// for another size or supersampling (1 for recording, where speed counts; 2 smooths edges),
    /// for pictures taken every frame; read it with <see cref="RenderTarget.ReadPixels(Span{byte})"/>.
    /// </summary>
    public RenderTarget RenderCamera(Engine engine, Camera camera, int width, int height, int supersample = 1)
    {
        if (picture is not { } target || target.Width != width || target.Height != height || target.Supersample != supersample)
        {
            picture?.Dispose();
            picture = target = new RenderTarget(width, height, supersample);
        }
        CollectVisible(engine);
        target.Begin(Color.Black);
        DrawCamera(engine, camera);
        target.End();
        return target;
    }

    /// <summary>As above into a target the caller keeps, for pictures taken every frame.</summary>
    public static ImageData RenderToImage(Engine engine, Camera camera, RenderTarget target)
    {
        var renderer = new SceneRenderer();
        renderer.CollectVisible(engine);
        target.Begin(Color.Black);
        renderer.DrawCamera(engine, camera);
        target.End();
        return target.ReadPixels();
    }

    private void DrawCamera(Engine engine, Camera camera)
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
        drawing.Begin(view, RenderSettings.Of(engine.Scenes.Active).Resolve(engine.Scenes.Active), viewport);
        // Asked again at drawing: a batch drawn earlier may just have taken over a part.
        foreach (var renderer in visible)
            if (renderer.CanDraw) renderer.Draw(drawing, frustum);
        drawing.End();
    }

    // Sorted so consecutive draws share buffers, see-through ones last; models shown inside the interface are drawn there instead.
    private void CollectVisible(Engine engine)
    {
        HeldModels.Collect(engine, holders, held);
        found.Clear();
        visible.Clear();
        engine.Scenes.CollectActive(found);
        foreach (var r in found)
            if (r.CanDraw && !HeldModels.Contains(held, r.GameObject)) visible.Add(r);
        visible.Sort(Renderer.BySortKey);
    }
}
