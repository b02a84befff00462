/*
 * Passes the scene's render settings, sun and current environment to DayNight with the toggle's
 * state.
 */
using Kavro.Platform.Rendering;

namespace Kavro.App.Shooting;

/// <summary>Day or night (<see cref="DayNight"/>).</summary>
public partial class GameManagerHelper
{
    public void dayNightToggle(bool isOn) => DayNight.Apply(RenderSettings.Of(GameObject.Scene), sunLight, currentEnvirment, isOn);
}
