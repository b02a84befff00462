using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>
/// The car: a contact of the active character offers getting in, the button gets it in (the joysticks
/// then drive the car) and out again at the car's "door". Reports from the other characters change
/// nothing, and a car that lacks its "door" or its camera is never offered.
/// </summary>
public sealed class CarButton(GameManagerHelper scene)
{
    private readonly HashSet<GameObject> carsWithoutParts = [];

    /// <summary>Looks the kept environment's cars over once, at scene build, and logs each one that cannot be driven.</summary>
    public void CheckCars()
    {
        if (scene.currentEnvirment == null) return;
        foreach (var car in scene.currentEnvirment.GetComponentsInChildren<CarController>(includeInactive: true).Select(c => c.GameObject))
        {
            var missing = new[] { CarController.DoorName, CarController.CameraName }.Where(part => car.Find(part) == null).ToList();
            if (missing.Count == 0) continue;
            carsWithoutParts.Add(car);
            scene.Engine.Log.Warn($"The car \"{car.Name}\" has no {string.Join(" and no ", missing.Select(p => $"\"{p}\""))}; it cannot be driven.");
        }
    }

    public void Reported(Transform obj, object crCh, bool isPick)
    {
        if (!scene.Interactions.IsActiveCharacter(crCh) || scene.CarEnterExitBtn is not { } button
            || carsWithoutParts.Contains(obj.GameObject) || IsDrivenByAnother(obj.GameObject)) return;
        if (isPick) SceneInteractions.Offer(button);
        else button.GameObject.SetActive(false);
    }

    public void EnterOrExit(bool isOn)
    {
        if (scene.CarEnterExitBtn is not { } button) return;
        var character = scene.mainCharector;
        if (isOn)
        {
            // Only a character that touched a car gets in (after a switch the new one may hold none).
            if (character is { insideCar: false, carController: not null }) character.enterInCar();
            SceneInteractions.ShowLook(button, underWay: true);
            button.GameObject.SetActive(true);
            return;
        }
        SceneInteractions.ShowLook(button, underWay: false);
        if (button.GameObject.ActiveSelf && character is { insideCar: true }) character.exitFromCar();
        button.GameObject.SetActive(false);
    }

    /// <summary>A car that another character sits in is not offered: it has its driver.</summary>
    private bool IsDrivenByAnother(GameObject car) =>
        scene.mCharectors?.GetComponentsInChildren<MainCharector>(includeInactive: true)
            .Any(c => c != scene.mainCharector && c.insideCar && c.carController?.GameObject == car) == true;
}
