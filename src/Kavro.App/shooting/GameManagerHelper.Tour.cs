/*
 * Shows the environment's "Tour" object and schedules its hiding by method name; without that
 * object nothing happens.
 */
using Kavro.Platform.Cameras;

namespace Kavro.App.Shooting;

/// <summary>The environment's opening camera tour, hidden a second after its path ends.</summary>
public partial class GameManagerHelper
{
    public void enableorDisableTimelineAnimation(bool isEnable)
    {
        var tour = currentEnvirment?.Find("Tour");
        if (tour == null) return;
        tour.SetActive(isEnable);
        if (!isEnable) return;
        // A missing timeline counts as 0, hiding the tour after 1 s; a 12 s one gives 13 s.
        var duration = tour.Find("Timeline")?.GetComponent<TimelinePlayer>()?.Duration ?? 0;
        Invoke(nameof(OnPlayableDirectorStopped), duration + 1f);
    }

    public void OnPlayableDirectorStopped() => enableorDisableTimelineAnimation(false);
}
