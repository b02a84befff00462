using Kavro.Platform.Cameras;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>The environment's opening camera tour, its "Tour" child with the path player on "Tour/Timeline".</summary>
public static class OpeningTour
{
    /// <summary>A second's pause after the path ends before the tour hides.</summary>
    public const float HoldSeconds = 1f;

    /// <summary>Shows or hides the tour; when shown, the seconds until it should hide again.</summary>
    public static float? Show(GameObject? environment, bool on)
    {
        if (environment?.Find("Tour") is not { } tour) return null;
        tour.SetActive(on);
        if (!on) return null;
        return (tour.Find("Timeline")?.GetComponent<TimelinePlayer>()?.Duration ?? 0) + HoldSeconds;
    }
}
