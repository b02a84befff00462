namespace Kavro.App.Shooting;

/// <summary>The environment's opening camera tour (<see cref="OpeningTour"/>), hidden a second after its path ends.</summary>
public partial class GameManagerHelper
{
    public void enableorDisableTimelineAnimation(bool isEnable)
    {
        if (OpeningTour.Show(currentEnvirment, isEnable) is { } seconds) Invoke(nameof(OnPlayableDirectorStopped), seconds);
    }

    public void OnPlayableDirectorStopped() => enableorDisableTimelineAnimation(false);
}
