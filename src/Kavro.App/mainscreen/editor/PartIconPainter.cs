using System.Diagnostics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// Draws the part icons that were not kept once the main screen runs, as many a frame as a frame's
/// time allows and at least one: only the editor shows them, so the screen does not wait for them,
/// and each tile fills in as its icon is drawn. Its object goes inactive when every icon is drawn.
/// </summary>
public sealed class PartIconPainter : Component
{
    public Queue<Action> Drawings { get; init; } = new();

    /// <summary>How long a frame may spend drawing icons: one frame at the usual rate.</summary>
    public TimeSpan FrameTime { get; init; } = TimeSpan.FromSeconds(1.0 / 60);

    protected override void Update()
    {
        var painting = Stopwatch.StartNew();
        while (painting.Elapsed < FrameTime && Drawings.TryDequeue(out var draw))
        {
            draw();
            Engine.MarkChanged();
        }
        if (Drawings.Count == 0) GameObject.SetActive(false);
    }
}
