/*
 * Drives a box-shaped car on four WheelColliders to check springs, traction, steering, brakes and
 * landing. The constructor builds floor and car slightly above its resting height, so driving
 * tests first advance the host to let it settle. Drive sets the wheels' inputs, which stay in
 * force until the next call, and Watch steps the host while recording height and ground contact.
 * Wheel order matters: front pair first, then rear pair, as Drive picks them by position in the
 * array.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Physics;

public class WheelColliderTests
{
    private const float Mass = 400f;
    private const float MountHeight = 0.5f;
    /// <summary>Within the rear tyres' grip: 2 × 200 / 0.3 N is less than their load.</summary>
    private const float Torque = 200f;

    private readonly HeadlessHost host = new();
    private readonly GameObject car;
    private readonly Rigidbody body;
    private readonly WheelCollider[] wheels;

    /// <summary>A 400 kg box on four wheels (front pair first), nose along +Z, on a large flat floor.</summary>
    public WheelColliderTests()
    {
        var scene = host.Engine.Scenes.Active;
        var floor = scene.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });

        car = scene.Create("Car");
        // The mounts start at 0.05 + 0.5 = 0.55, while suspension and radius together reach 0.5.
        // The wheels therefore hang 0.05 above the floor and the car drops onto its springs.
        car.Transform.Position = new Vector3(0, 0.05f, 0);
        car.AddComponent(new BoxCollider { Center = new Vector3(0, 0.75f, 0), Size = new Vector3(1.5f, 0.6f, 2.8f) });
        body = car.AddComponent(new Rigidbody { Mass = Mass, Drag = 0.5f });
        wheels =
        [
            Wheel("FrontLeft", -0.7f, 0.9f), Wheel("FrontRight", 0.7f, 0.9f),
            Wheel("BackLeft", -0.7f, -0.9f), Wheel("BackRight", 0.7f, -0.9f),
        ];
    }

    private WheelCollider Wheel(string name, float x, float z)
    {
        // Each wheel sits on a child of the car, so its mount moves and turns with the body.
        var holder = car.AddChild(name);
        holder.Transform.LocalPosition = new Vector3(x, MountHeight, z);
        return holder.AddComponent(new WheelCollider { Radius = 0.3f, SuspensionDistance = 0.2f, Spring = 20000, Damper = 2000 });
    }

    /// <summary>
    /// Turns an angle of 0 to 360 into one around zero, so 335 becomes -25. Without this a slight
    /// turn to the left would read as nearly a full circle.
    /// </summary>
    private float Yaw => car.Transform.EulerAngles.Y is var y && y > 180 ? y - 360 : y;

    private void Drive(float torque, float steer = 0, float brake = 0)
    {
        // Rear wheels drive, front wheels steer, all four brake. An argument left out is written
        // as 0, so Drive(0, brake: 1500) also cuts the motor and straightens the wheels.
        foreach (var w in wheels[2..]) w.MotorTorque = torque;
        foreach (var w in wheels[..2]) w.SteerAngle = steer;
        foreach (var w in wheels) w.BrakeTorque = brake;
    }

    /// <summary>Steps for a while and returns the lowest and highest height of the body and whether every wheel kept the ground.</summary>
    private (float Low, float High, bool Grounded) Watch(float seconds)
    {
        // The extremes start reversed, so the first step replaces both.
        float low = float.MaxValue, high = float.MinValue;
        var grounded = true;
        for (var t = 0f; t < seconds; t += host.Engine.Time.FixedDeltaTime)
        {
            // Goes forward by one fixed step at a time, so a brief hop between two physics steps
            // can't slip past the checks.
            host.Step(1, host.Engine.Time.FixedDeltaTime);
            var y = car.Transform.Position.Y;
            low = Math.Min(low, y);
            high = Math.Max(high, y);
            // Once a wheel has left the floor this stays false, even if it lands again.
            grounded &= wheels.All(w => w.IsGrounded);
        }
        return (low, high, grounded);
    }

    [Fact]
    public void AtRest_SettlesOnItsSprings_WithoutJitterOrSinking()
    {
        host.Advance(2f);
        // The two seconds before this keep the first drop out of the measurement; what's left is
        // movement at rest.
        var (low, high, grounded) = Watch(3f);
        Assert.True(grounded, "every wheel stands on the floor");
        Assert.True(high - low < 1e-3f, $"the body keeps still: {low}..{high}");
        // Each spring carries a quarter of the weight, pressed in by that over its stiffness; the wheel centres stay a radius up.
        var sag = Mass * 9.81f / 4 / 20000;
        // In numbers: sag is 400 × 9.81 / 4 / 20000 = 0.049, so the body's origin rests at 0.3 +
        // 0.2 - 0.5 - 0.049 = -0.049, give or take 5 mm. Being below 0 is fine, as the box starts
        // 0.45 above the origin.
        Assert.InRange(low, 0.3f + 0.2f - MountHeight - sag - 0.005f, 0.3f + 0.2f - MountHeight - sag + 0.005f);
        Assert.All(wheels, w => Assert.InRange(w.WorldPose.Position.Y, 0.295f, 0.305f));
        // The wheels together must carry the full weight of 400 × 9.81 = 3924 N, within 2 percent.
        Assert.InRange(wheels.Sum(w => w.Load), Mass * 9.81f * 0.98f, Mass * 9.81f * 1.02f);
        Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 1e-3f, $"no creeping: {body.Velocity}");
        Assert.InRange(car.Transform.Position.X, -1e-3f, 1e-3f);
        Assert.InRange(car.Transform.Position.Z, -1e-3f, 1e-3f);
    }

    [Fact]
    public void DrivingStraight_FiveSeconds_StaysOnTheGroundAndKeepsItsHeading()
    {
        host.Advance(1f);
        Drive(Torque);
        var (low, high, grounded) = Watch(5f);
        Assert.True(grounded, "no wheel leaves the floor");
        Assert.True(high - low < 0.05f, $"the body rides level: {low}..{high}");
        // The push is 2 × 200 / 0.3 = 1333 N, or 3.3 m/s² for 400 kg. Without losses that would
        // give about 41 m in 5 s, so 10 m leaves ample room for drag.
        Assert.True(car.Transform.Position.Z > 10f, $"it drove forwards: {car.Transform.Position}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.2f && MathF.Abs(Yaw) < 2f, $"straight on: at {car.Transform.Position}, heading {Yaw}°");
        Assert.True(wheels[2].Rpm > 0, "the driven wheels roll forwards");
        // The visible wheel follows the body and rolls: its pose is not the body's own rotation.
        var (centre, spin) = wheels[3].WorldPose;
        // The point is the rear right wheel's mount carried along by the body. Just Z is compared,
        // since the suspension moves the wheel centre in height.
        Assert.Equal(car.Transform.TransformPoint(new Vector3(0.7f, 0.5f, -0.9f)).Z, centre.Z, 2);
        Assert.NotEqual(car.Transform.Rotation, spin);
    }

    [Theory]
    [InlineData(25f, 1)]
    [InlineData(-25f, -1)]
    public void Steering_TurnsTheWayTheWheelsPoint(float steer, int side)
    {
        host.Advance(1f);
        Drive(Torque);
        host.Advance(1.5f);
        Drive(Torque, steer);
        var (_, _, grounded) = Watch(2f);
        Assert.True(grounded, "cornering keeps every wheel down");
        // A positive steer must turn the nose towards +X, a negative one towards -X. Multiplying
        // by side lets one limit serve both: a yaw of -30 with side -1 counts as 30.
        Assert.True(side * Yaw > 20f, $"turned {Yaw}° for a steer of {steer}°");
        Assert.True(side * car.Transform.Position.X > 1f, $"and went that way: {car.Transform.Position}");
    }

    [Fact]
    public void Brakes_StopTheCar_AndHoldIt()
    {
        host.Advance(1f);
        Drive(Torque);
        host.Advance(3f);
        var speed = body.Velocity.Length();
        // Confirms that the car is moving fast, or the brakes would pass without having anything
        // to stop.
        Assert.True(speed > 4f, $"up to speed first: {speed}");
        Drive(0, brake: 1500);
        Assert.True(host.RunUntil(() => body.Velocity.Length() < 0.05f, 4f), $"still moving at {body.Velocity}");
        var stoppedAt = car.Transform.Position;
        // The brakes stay on during these two seconds; a car that creeps or slides on would exceed
        // the 1 cm below.
        host.Advance(2f);
        Assert.True(Vector3.Distance(stoppedAt, car.Transform.Position) < 0.01f, "held where it stopped");
        Assert.InRange(Yaw, -2f, 2f);
    }

    [Fact]
    public void FastAndFalling_LandsOnTheFloor_InsteadOfPassingThrough()
    {
        host.Advance(1f);
        car.Transform.Position = new Vector3(0, 1.5f, 0);
        host.Step();
        // The fall is fast enough to cover a good distance in one step, which is what could carry
        // a wheel past the floor between two checks.
        body.Velocity = new Vector3(0, -12f, 20f);
        var (low, _, _) = Watch(2f);
        // low is the height of the body's origin, so the mounts are MountHeight above it. The
        // limit of 0.25 is a little less than the wheel radius of 0.3.
        Assert.True(low + MountHeight > 0.25f, $"the wheels' mounts never went under the floor: lowest {low + MountHeight}");
        Assert.True(wheels.All(w => w.IsGrounded), $"back on its wheels at {car.Transform.Position}, {car.Transform.EulerAngles}");
    }

    [Fact]
    public void UnderAKinematicBody_TheWheelsDoNothing()
    {
        body.IsKinematic = true;
        Drive(Torque);
        host.Advance(1f);
        // The start position must be unchanged, though the wheels have torque and hang above the
        // floor: neither motor nor gravity may move a kinematic body.
        Assert.Equal(new Vector3(0, 0.05f, 0), car.Transform.Position);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
    }
}
