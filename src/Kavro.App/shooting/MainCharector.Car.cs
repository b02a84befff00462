using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;

namespace Kavro.App.Shooting;

/// <summary>Getting into the car touched last, driving it, and getting out at its "door".</summary>
public partial class MainCharector
{
    /// <summary>The driver disappears into the car, which wakes up under its own camera.</summary>
    public void enterInCar()
    {
        if (carController == null) return;
        insideCar = true;
        carController.Enabled = true;
        if (carController.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        var camera = carController.GameObject.Find(CarController.CameraName);
        CarVirtualCamera = camera?.GetComponent<FreeLookCamera>();
        camera?.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>The driver reappears beside the car's "door"; the car stands still again.</summary>
    public void exitFromCar()
    {
        if (carController == null) return;
        insideCar = false;
        if (carController.GameObject.Find(CarController.DoorName) is { } door) Transform.Position = door.Transform.Position;
        GameObject.SetActive(true);
        CarVirtualCamera?.GameObject.SetActive(false);
        if (carController.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        carController.Enabled = false;
        carController = null;
    }
}
