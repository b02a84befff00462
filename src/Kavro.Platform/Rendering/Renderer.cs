using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>A component that draws itself into the cameras' pictures and the model views.</summary>
public abstract class Renderer : Component
{
    /// <summary>Renderers are drawn in this order so that consecutive draws share buffers.</summary>
    internal abstract string SortKey { get; }

    internal static readonly Comparison<Renderer> BySortKey = (a, b) => string.CompareOrdinal(a.SortKey, b.SortKey);

    /// <summary>Whether the renderer has anything to draw now.</summary>
    internal abstract bool CanDraw { get; }

    /// <summary>Draws what touches <paramref name="frustum"/> inside the current view.</summary>
    internal abstract void Draw(GraphicsView view, Frustum frustum);
}
