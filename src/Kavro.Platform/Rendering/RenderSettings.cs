using System.Numerics;
using System.Runtime.CompilerServices;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>A scene's light: the three ambient colours and its sun. Each scene starts with daylight.</summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<Scene, RenderSettings> perScene = [];

    public Color AmbientSkyColor { get; set; } = LightingEnvironment.Day.Sky;
    public Color AmbientEquatorColor { get; set; } = LightingEnvironment.Day.Equator;
    public Color AmbientGroundColor { get; set; } = LightingEnvironment.Day.Ground;
    /// <summary>The sun; when null, the scene's first enabled <see cref="Light"/> serves.</summary>
    public Light? Sun { get; set; }

    public static RenderSettings Of(Scene scene) => perScene.GetValue(scene, _ => new RenderSettings());

    /// <summary>The light to draw <paramref name="scene"/> with. A sun pointing upwards (below the
    /// horizon) fades out, so night leaves only the ambient colours.</summary>
    public LightingEnvironment Resolve(Scene scene)
    {
        var sun = Sun is { IsActiveAndEnabled: true } ? Sun
            : FirstLight(scene);
        var direction = sun?.Transform.Forward ?? LightingEnvironment.Day.SunDirection;
        var color = sun == null ? LightingEnvironment.Day.SunColor : sun.Color;
        var strength = (sun?.Intensity ?? 1f) * Math.Clamp(-direction.Y * 4f, 0f, 1f);
        return new LightingEnvironment(AmbientSkyColor, AmbientEquatorColor, AmbientGroundColor, Vector3.Normalize(direction),
            new Color(color.R * strength, color.G * strength, color.B * strength));
    }

    [ThreadStatic] private static List<Light>? lights;

    private static Light? FirstLight(Scene scene)
    {
        var found = lights ??= [];
        found.Clear();
        scene.CollectActive(found);
        return found.Count > 0 ? found[0] : null;
    }
}
