using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>Getting into and out of a car (<see cref="CarButton"/>); the checks of the props (<see cref="PropCheck"/>).</summary>
public partial class GameManagerHelper
{
    public CarButton Car { get; }

    public PropCheck Props { get; } = new();

    public void enterCarObj(Transform obj, object crCh, bool isPick) => Car.Reported(obj, crCh, isPick);

    public void enterOrExitCar(bool isOn) => Car.EnterOrExit(isOn);
}
