using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>On the editor: a photo dropped onto the window goes to face capture, as a chosen one does.</summary>
public sealed class PhotoDrop : Component
{
    public UIManager uIManager = null!;

    protected override void Update()
    {
        // One face at a time: of several files dropped together the first is taken.
        if (Engine.Input.FilesDroppedThisFrame is [var path, ..]) uIManager.takeFaceFromFile(path);
    }
}
