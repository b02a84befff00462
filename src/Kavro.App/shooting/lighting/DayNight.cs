using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>Day or night: the three ambient colours, the sun's angle and the place's night lights.
/// The interface keeps its own light (<see cref="Interface"/>), so night never reaches it.</summary>
public static class DayNight
{
    public static readonly Color DaySky = new(1, 1, 1, 1);
    public static readonly Color DayEquator = new(0.8676471f, 0.8676471f, 0.8676471f, 1);
    public static readonly Color DayGround = new(0.047f, 0.043f, 0.035f, 1);
    public static readonly Color NightSky = new(0.5514706f, 0.5514706f, 0.5514706f, 1);
    public static readonly Color NightEquator = new(0.5220588f, 0.5220588f, 0.5220588f, 1);
    public static readonly Color NightGround = new(0, 0, 0, 1);
    public static readonly Vector3 DaySun = new(60, 38, 95);
    public static readonly Vector3 NightSun = new(300, 38, 95);

    /// <summary>The light of the models shown in the interface (the character strip): daylight, always.</summary>
    public static LightingEnvironment Interface => LightingEnvironment.Day;

    public static void Apply(RenderSettings light, GameObject? sun, GameObject? place, bool day)
    {
        light.AmbientSkyColor = day ? DaySky : NightSky;
        light.AmbientEquatorColor = day ? DayEquator : NightEquator;
        light.AmbientGroundColor = day ? DayGround : NightGround;
        if (sun != null) sun.Transform.EulerAngles = day ? DaySun : NightSun;
        NightLights.Show(place, !day);
    }
}
