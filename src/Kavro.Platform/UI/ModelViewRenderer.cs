using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.UI;

/// <summary>Renders the model of every active <see cref="ModelView"/> into its off-screen picture, once a frame before the interface is drawn.</summary>
internal sealed class ModelViewRenderer
{
    private readonly List<ModelView> views = [];
    private readonly List<Renderer> renderers = [];
    private readonly GraphicsView drawing = new();

    public void RenderAll(Engine engine)
    {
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
        if (view.Target is not { } target || resized)
        {
            view.Target?.Dispose();
            view.Target = target = new RenderTarget(width, height);
        }
        var camera = view.FramingCamera(target.Aspect);
        var frustum = Frustum.FromViewProjection(camera.View * camera.Projection(target.Aspect));
        var scene = view.Model!.Scene;
        renderers.Clear();
        view.Model.CollectActiveInChildren(renderers);
        target.Begin(view.Background);
        drawing.Begin(camera, RenderSettings.Of(scene).Resolve(scene));
        foreach (var r in renderers)
            if (r.CanDraw) r.Draw(drawing, frustum);
        drawing.End();
        target.End();
    }
}
