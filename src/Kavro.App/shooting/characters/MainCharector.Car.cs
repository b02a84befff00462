using System.Numerics;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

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

    /// <summary>The driver reappears beside the car's "door", facing away from the car with its camera in
    /// front of it (so the car does not hide it); the car stands still again.</summary>
    public void exitFromCar()
    {
        if (carController == null) return;
        insideCar = false;
        if (carController.GameObject.Find(CarController.DoorName) is { } door)
        {
            Transform.Position = door.Transform.Position;
            var outwards = (door.Transform.Position - carController.Transform.Position) with { Y = 0 };
            if (outwards.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = EulerMath.LookRotation(outwards, Vector3.UnitY);
                if (charectorCamera != null)
                    charectorCamera.XAxisValue += Transform.EulerAngles.Y + 180 - charectorCamera.Heading;
            }
        }
        GameObject.SetActive(true);
        CarVirtualCamera?.GameObject.SetActive(false);
        if (carController.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        carController.Enabled = false;
        carController = null;
    }
}
