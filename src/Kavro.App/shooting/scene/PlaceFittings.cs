using Kavro.App.Art;
using Kavro.Platform.Audio;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>The shooting scene's phone and car behaviour on the places art lays out.</summary>
public sealed class PlaceFittings : IPlaceFittings
{
    public void FitPhone(GameObject phone) => phone.AddComponent<Phone>();

    /// <summary>The controller starts off, until a character gets in; the front pair steers, the back pair drives.</summary>
    public void FitCar(GameObject car)
    {
        car.AddComponent(new AudioSource { Clip = SoundEffects.CarEngine, loop = true });
        WheelCollider? Wheel(string name) => car.Find(name)?.GetComponent<WheelCollider>();
        car.AddComponent(new CarController
        {
            maxMotorTorque = 200, maxSteeringAngle = 30, Brakes = 20, Enabled = false,
            axleInfos =
            [
                new AxleInfo { leftWheel = Wheel("WheelFrontLeft"), rightWheel = Wheel("WheelFrontRight"), steering = true },
                new AxleInfo { leftWheel = Wheel("WheelBackLeft"), rightWheel = Wheel("WheelBackRight"), motor = true },
            ],
        });
    }
}
