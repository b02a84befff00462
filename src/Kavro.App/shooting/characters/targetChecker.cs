using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>A marker or trigger volume that is drawn while the scene is laid out and invisible while it plays.</summary>
public class targetChecker : Component
{
    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }
}
