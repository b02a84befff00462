using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.UI;

/// <summary>Renders the model of every active <see cref="ModelView"/> into its off-screen picture, once a frame before the interface is drawn.</summary>
internal sealed class ModelViewRenderer
{
    private readonly List<ModelView> views = [];
    private readonly List<Renderer> renderers = [];
    private readonly GraphicsView drawing = new();

    /// <summary>Draw calls and triangles of the last <see cref="RenderAll"/>, and how many views it drew afresh.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int ViewsDrawn { get; private set; }

    public void RenderAll(Engine engine)
    {
        (DrawCalls, Triangles, ViewsDrawn) = (0, 0, 0);
        views.Clear();
        engine.Scenes.CollectActive(views);
        for (var order = 0; order < views.Count; order++)
            if (views[order].Model != null) Render(views[order], order);
    }

    private void Render(ModelView view, int order)
    {
        var rect = UiLayout.ScreenRect(view.Rect);
        var width = Math.Max(1, (int)MathF.Round(rect.Width));
        var height = Math.Max(1, (int)MathF.Round(rect.Height));
        var resized = view.Target is not { } current || current.Width != width || current.Height != height;
        if (!view.DueForRefresh(order) && !resized) return;
        var aspect = width / (float)height;
        var camera = view.FramingCamera(aspect);
        var scene = view.Model!.Scene;
        var light = view.Light ?? RenderSettings.Of(scene).Resolve(scene);
        renderers.Clear();
        view.Model.CollectActiveInChildren(renderers);
        // A picture that would come out the same is kept: still models cost nothing a frame.
        var signature = Signature(view, camera, light);
        if (!resized && signature == view.DrawnSignature) return;
        if (view.Target is not { } target || resized)
        {
            view.Target?.Dispose();
            view.Target = target = new RenderTarget(width, height);
        }
        view.DrawnSignature = signature;
        var frustum = Frustum.FromViewProjection(camera.View * camera.Projection(target.Aspect));
        target.Begin(view.Background);
        drawing.Begin(camera, light);
        foreach (var r in renderers)
            if (r.CanDraw) r.Draw(drawing, frustum);
        drawing.End();
        target.End();
        (DrawCalls, Triangles, ViewsDrawn) = (DrawCalls + drawing.DrawCalls, Triangles + drawing.Triangles, ViewsDrawn + 1);
    }

    // Everything the picture depends on: the framing, the light, and every mesh renderer's meshes,
    // materials, blend shapes and pose (renderers drawn by a batch included, as the batch draws them).
    private int Signature(ModelView view, Camera3D camera, LightingEnvironment light)
    {
        var hash = new HashCode();
        hash.Add(camera);
        hash.Add(light);
        hash.Add(view.Background);
        foreach (var r in renderers)
        {
            hash.Add(r);
            if (r is not MeshRenderer { Mesh: { } mesh } part) continue;
            hash.Add(mesh);
            hash.Add(part.MorphVersion);
            for (var i = 0; i < mesh.SubMeshes.Count; i++)
            {
                var material = part.MaterialOf(i);
                hash.Add(material);
                if (material != null)
                {
                    hash.Add(material.Color);
                    hash.Add(material.MainTexture);
                    hash.Add(material.DoubleSided);
                }
                hash.Add(part.SubMeshToWorld(i));
            }
        }
        return hash.ToHashCode();
    }
}
