using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>A directional light shining along its object's forward (+Z) axis: the scene's sun.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
}
