using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Fades a whole subtree and can stop it catching the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
}
