using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>The places' material. Props carry their flat colours in their vertices, so one white
/// material draws every place, its moving props included.</summary>
public static class EnvironmentMaterials
{
    public static Material Painted { get; } = new("EnvironmentPainted");
}
