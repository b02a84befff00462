using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>A component that draws itself into the cameras' pictures and the model views.</summary>
public abstract class Renderer : Component
{
    /// <summary>Renderers are drawn in this order so that consecutive draws share buffers.</summary>
    internal abstract string SortKey { get; }

    /// <summary>See-through renderers draw after every opaque one, so what lies behind them is already there.</summary>
    internal virtual bool DrawsLast => false;

    internal static readonly Comparison<Renderer> BySortKey = (a, b) =>
        a.DrawsLast != b.DrawsLast ? a.DrawsLast.CompareTo(b.DrawsLast) : string.CompareOrdinal(a.SortKey, b.SortKey);

    /// <summary>Whether the renderer has anything to draw now.</summary>
    internal abstract bool CanDraw { get; }

    /// <summary>Draws what touches <paramref name="frustum"/> inside the current view.</summary>
    internal abstract void Draw(GraphicsView view, Frustum frustum);
}
