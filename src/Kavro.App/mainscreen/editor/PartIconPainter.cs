using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// Draws the part icons that were not kept, one a frame once the main screen runs: only the editor
/// shows them, so the screen does not wait for them, and each tile fills in as its icon is drawn.
/// Its object goes inactive when every icon is drawn.
/// </summary>
public sealed class PartIconPainter : Component
{
    public Queue<Action> Drawings { get; init; } = new();

    protected override void Update()
    {
        if (Drawings.TryDequeue(out var draw))
        {
            draw();
            Engine.MarkChanged();
        }
        if (Drawings.Count == 0) GameObject.SetActive(false);
    }
}
