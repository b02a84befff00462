using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>A place's night: its "Night" object (the night sky, lit lamps and windows) shown at night and hidden by day.</summary>
public static class NightLights
{
    public static void Show(GameObject? place, bool night) => place?.Find(EnvironmentBuilder.NightName)?.SetActive(night);
}
