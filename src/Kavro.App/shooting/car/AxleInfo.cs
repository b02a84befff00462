using Kavro.Platform.Physics;

namespace Kavro.App.Shooting;

/// <summary>One axle of a car: its two wheels, whether the motor drives it and whether it steers.</summary>
public class AxleInfo
{
    public WheelCollider? leftWheel;
    public WheelCollider? rightWheel;
    public bool motor;
    public bool steering;
}
