using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The car: a contact of the active character offers getting in, the button gets it in (the joysticks
/// then drive the car) and out again at the car's "door". Reports from the other characters change nothing.
/// </summary>
public partial class GameManagerHelper
{
    /// <summary>Cars of the kept environment that lack their "door" or their camera: never offered.</summary>
    private readonly HashSet<GameObject> carsWithoutParts = [];

    /// <summary>Looks the kept environment's cars over once, at scene build, and logs each one that cannot be driven.</summary>
    private void CheckCars()
    {
        if (currentEnvirment == null) return;
        foreach (var car in currentEnvirment.GetComponentsInChildren<CarController>(includeInactive: true).Select(c => c.GameObject))
        {
            var missing = new[] { CarController.DoorName, CarController.CameraName }.Where(part => car.Find(part) == null).ToList();
            if (missing.Count == 0) continue;
            carsWithoutParts.Add(car);
            Engine.Log.Warn($"The car \"{car.Name}\" has no {string.Join(" and no ", missing.Select(p => $"\"{p}\""))}; it cannot be driven.");
        }
    }

    public void enterCarObj(Transform obj, object crCh, bool isPick)
    {
        if (!IsActiveCharacter(crCh) || CarEnterExitBtn == null || carsWithoutParts.Contains(obj.GameObject) || IsDrivenByAnother(obj.GameObject)) return;
        if (!isPick)
        {
            CarEnterExitBtn.GameObject.SetActive(false);
            return;
        }
        ShowLook(CarEnterExitBtn, underWay: false);
        CarEnterExitBtn.GameObject.SetActive(true);
    }

    /// <summary>A car that another character sits in is not offered: it has its driver.</summary>
    private bool IsDrivenByAnother(GameObject car) =>
        mCharectors?.GetComponentsInChildren<MainCharector>(includeInactive: true)
            .Any(c => c != mainCharector && c.insideCar && c.carController?.GameObject == car) == true;

    public void enterOrExitCar(bool isOn)
    {
        if (CarEnterExitBtn == null) return;
        if (isOn)
        {
            // Only a character that touched a car gets in (after a switch the new one may hold none).
            if (mainCharector is { insideCar: false, carController: not null }) mainCharector.enterInCar();
            ShowLook(CarEnterExitBtn, underWay: true);
            CarEnterExitBtn.GameObject.SetActive(true);
            return;
        }
        ShowLook(CarEnterExitBtn, underWay: false);
        if (CarEnterExitBtn.GameObject.ActiveSelf && mainCharector is { insideCar: true }) mainCharector.exitFromCar();
        CarEnterExitBtn.GameObject.SetActive(false);
    }
}
