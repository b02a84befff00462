using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>The scene's light: three-colour ambient (sky above, equator at the sides, ground
/// below) and one directional sun; <see cref="SunDirection"/> is the way its light travels.</summary>
public readonly record struct LightingEnvironment(Color Sky, Color Equator, Color Ground, Vector3 SunDirection, Color SunColor)
{
    /// <summary>Daylight; the sun comes from above, the front and the left.</summary>
    public static LightingEnvironment Day { get; } = new(
        new Color(1, 1, 1), new Color(0.8676471f, 0.8676471f, 0.8676471f), new Color(0.047f, 0.043f, 0.035f),
        Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.6f)), new Color(1f, 0.97f, 0.9f));

    /// <summary>Soft edge light strength of the toon shader.</summary>
    public float RimStrength { get; init; } = 0.6f;
}
