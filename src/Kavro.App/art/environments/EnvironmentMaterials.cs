using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>The places' materials. Props carry their flat colours in their vertices, so one white
/// material draws every place, its moving props included; what shines at night has two of its own.</summary>
public static class EnvironmentMaterials
{
    public static Material Painted { get; } = new("EnvironmentPainted");
    /// <summary>Lit lamps and windows and the night sky: their colours whatever the light.</summary>
    public static Material Glowing { get; } = new("EnvironmentGlowing", Shader.Unlit);
    /// <summary>Lamp light on the ground, laid over what is there by its vertices' alpha.</summary>
    public static Material LightPool { get; } = new("EnvironmentLightPool", Shader.Unlit) { Transparent = true };
}
