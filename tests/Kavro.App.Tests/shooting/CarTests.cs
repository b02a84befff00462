/*
 * Puts a car into a running ShootingHost scene and checks what getting in, driving and getting out
 * leave behind on the button, the driver, the car's body, the cameras and the engine sound.
 * CarTests takes the car of environment 6 in its constructor; GetIn then walks character 0 to the
 * door, presses the toggle and lets a second pass. That order matters, because the button stays
 * hidden until the character touches the car. BrokenCarTests stages an incomplete car of its own,
 * while PlacesWithACarTests releases the body of the cars in environments 5 to 7 directly, without
 * a driver.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Shooting;
using Kavro.Platform.Cameras;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Shooting;

/// <summary>The car in "City": getting in and out from its button, driving it with the sticks, its engine sound.</summary>
public sealed class CarTests : IDisposable
{
    private const int City = 6;

    private readonly ShootingHost scene = new(characters: 2, environment: City);
    private readonly GameObject car;

    public CarTests()
    {
        // Single makes the set-up fail unless the environment holds exactly one car. The
        // controller is looked up with inactive objects included, since a parked car must be found
        // before anyone drives it.
        car = scene.Director.currentEnvirment!.GetComponentsInChildren<CarController>(includeInactive: true).Single().GameObject;
        scene.Director.enableorDisableTimelineAnimation(false);
        scene.Host.Advance(1f);
    }

    public void Dispose() => scene.Dispose();

    private GameManagerHelper D => scene.Director;
    private Toggle Button => D.CarEnterExitBtn!;
    private CarController Car => car.GetComponent<CarController>()!;
    private Rigidbody Body => car.GetComponent<Rigidbody>()!;
    private GameObject CarCamera => car.Find("CMFreeLook")!;
    /// <summary>
    /// Flattens the axles into single wheels, left before right. Both wheels of an axle must be
    /// assigned, or the tests that use this fail on a null.
    /// </summary>
    private IEnumerable<WheelCollider> Wheels => Car.axleInfos.SelectMany(a => new[] { a.leftWheel!, a.rightWheel! });

    private static float Yaw(Transform t) => t.EulerAngles.Y;

    /// <summary>
    /// Sums up the button in one comparable value. (true, true, false) offers getting in, (true,
    /// false, true) offers getting out, and (false, true, false) is the hidden button, already back
    /// on its getting-in icon.
    /// </summary>
    private (bool Shown, bool Icon, bool Icon2) Look() =>
        (Button.GameObject.ActiveSelf, Button.GameObject.Find("Icon")!.ActiveSelf, Button.GameObject.Find("Icon2")!.ActiveSelf);

    /// <summary>
    /// Clicks the toggle's handler directly, so no screen position or hit test is involved, then
    /// runs one step so that the scene reacts before the caller asserts.
    /// </summary>
    private void Press()
    {
        Button.OnPointerClick(new PointerEventData());
        scene.Host.Step();
    }

    /// <summary>The character walks into the car's side from just beside its "door".</summary>
    private void WalkUpToTheCar(int character)
    {
        var body = scene.Character(character);
        var door = car.Find("door")!.Transform.Position;
        // The direction is normalised first and flattened afterwards, so its length is at most 1
        // and the character is moved horizontally, keeping the door's height.
        var inwards = Vector3.Normalize(car.Transform.Position - door) with { Y = 0 };
        body.Transform.Position = door - inwards * 0.3f;
        body.Transform.Rotation = EulerMath.LookRotation(inwards, Vector3.UnitY);
        scene.Host.Step();
        // Nudged towards the car's side until they touch.
        Assert.True(scene.Host.RunUntil(() =>
        {
            // The condition itself does the moving: each evaluation shifts the character by at
            // most 0.02. Starting 0.3 outside the door, it needs about 15 evaluations to reach the
            // door's position, well within the three seconds allowed.
            body.Transform.Position += inwards * 0.02f;
            return Button.GameObject.ActiveSelf;
        }, maxSeconds: 3), "touching the car offers getting in");
    }

    private void GetIn()
    {
        WalkUpToTheCar(0);
        Press();
        // The extra second lets the scene settle with the driver inside, so callers measure
        // position, yaw and sound from a car that is already standing on its wheels.
        scene.Host.Advance(1f);
    }

    [Fact]
    public void TouchingTheCar_OffersGettingIn_PressGetsIn_PressAgainGetsOutAtTheDoor()
    {
        Assert.False(Button.GameObject.ActiveSelf);
        WalkUpToTheCar(0);
        Assert.Equal((true, true, false), Look());
        // The touch alone already hands the car to the character's controller, before any press;
        // getting out must clear it again, as the end of this test checks.
        Assert.Same(Car, scene.Controller(0).carController);

        Press();
        var driver = scene.Controller(0);
        Assert.True(driver.insideCar);
        Assert.False(scene.Character(0).ActiveSelf);
        Assert.True(Car.Enabled);
        // While parked the body is kinematic and physics does not move it. Getting in has to
        // release it, otherwise wheel torque would have no effect; getting out makes it kinematic
        // again.
        Assert.False(Body.IsKinematic);
        Assert.True(CarCamera.ActiveSelf);
        Assert.Same(CarCamera.GetComponent<FreeLookCamera>(), driver.CarVirtualCamera);
        Assert.Equal((true, false, true), Look());
        // Hidden in the car, the driver's contact with it is over, but the button stays to get out.
        scene.Host.Advance(1f);
        Assert.Equal((true, false, true), Look());

        Press();
        Assert.False(driver.insideCar);
        Assert.True(scene.Character(0).ActiveSelf);
        var door = car.Find("door")!.Transform.Position;
        // Here the vector is flattened before it is normalised, so it has length 1 and the dot
        // product below is the cosine of the angle: above 0.99 means within about 8 degrees.
        Assert.Equal(door, scene.Character(0).Transform.Position);
        // Facing away from the car, its camera in front of it rather than behind the car.
        var outwards = Vector3.Normalize((door - car.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(scene.Character(0).Transform.Forward, outwards) > 0.99f, $"faces {scene.Character(0).Transform.Forward}");
        var camera = driver.charectorCamera!;
        // The heading may be negative or beyond a full turn, so it is brought into 0 to 360 first:
        // -90 % 360 + 360 gives 270. The expected value is the character's yaw plus half a turn.
        Assert.Equal((scene.Character(0).Transform.EulerAngles.Y + 180) % 360, (camera.Heading % 360 + 360) % 360, 2);
        Assert.False(CarCamera.ActiveSelf);
        Assert.True(Body.IsKinematic);
        Assert.False(Car.Enabled);
        Assert.Null(driver.carController);
        Assert.Equal((false, true, false), Look());
    }

    /// <summary>
    /// The rows show which axes count: torque is -300 times the first stick's y, steering is 30
    /// times the second stick's x, and that same x goes to the camera. The third row sets just the
    /// two other axes and expects zeros throughout.
    /// </summary>
    [Theory]
    // stick, second stick, motor torque on the driven wheels, steer on the steering ones, camera axis input
    [InlineData(0f, 1f, -1f, 0f, -300f, -30f, -1f)]
    [InlineData(0f, -0.5f, 0.5f, 0f, 150f, 15f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void MoveCar_ReversesTheStickForTorque_AndSteersWithTheSecondStick(
        float x, float y, float px, float py, float torque, float steer, float cameraInput)
    {
        // Round limits make the expected values easy to follow: stick y -0.5 gives 150 and second
        // stick x 0.5 gives 15. Brakes is set to 7 so that a brake torque passed on unchanged can
        // be told from a default.
        Car.maxMotorTorque = 300;
        Car.maxSteeringAngle = 30;
        Car.Brakes = 7;
        D.joystick!.SetDirection(new Vector2(x, y));
        D.joystickPos!.SetDirection(new Vector2(px, py));
        var camera = CarCamera.GetComponent<FreeLookCamera>()!;
        // Nobody has got in, so the camera that receives the axis input is assigned by hand, and
        // moveCar is called directly instead of through the scene's steps.
        Car.charectorCamera = camera;
        Car.moveCar(D.joystick, D.joystickPos);

        foreach (var axle in Car.axleInfos)
            foreach (var wheel in new[] { axle.leftWheel!, axle.rightWheel! })
            {
                // The axle's flags decide what its wheels receive: an axle that does not drive
                // must get zero torque and one that does not steer zero angle, while the brake
                // torque reaches both kinds.
                Assert.Equal(axle.motor ? torque : 0, wheel.MotorTorque);
                Assert.Equal(axle.steering ? steer : 0, wheel.SteerAngle);
                Assert.Equal(7, wheel.BrakeTorque);
                // The visible wheel stands where the wheel collider puts it.
                Assert.True(Vector3.Distance(wheel.WorldPose.Position, wheel.Transform.GetChild(0).Position) < 1e-4f, "the visible wheel follows");
            }
        Assert.Equal(cameraInput, camera.XAxisInput);
    }

    [Fact]
    public void Driving_ForwardKeyGoesNoseFirst_SideKeysTurnThatWay_TheCarStaysOnItsWheels()
    {
        GetIn();
        var start = car.Transform.Position;
        var startYaw = Yaw(car.Transform);
        var nose = car.Transform.Forward;
        scene.Host.Send(InputEvent.Press(Key.W));
        scene.Host.Advance(2f);
        var travel = car.Transform.Position - start;
        // Projecting the travel onto the nose direction taken before the start tells forwards from
        // backwards: reversing would give a negative number, and sliding sideways nearly zero.
        Assert.True(Vector3.Dot(travel, nose) > 3f, $"nose first: moved {travel} with the nose along {nose}");
        Assert.InRange(MathF.Abs(Yaw(car.Transform) - startYaw), 0, 3);
        Assert.All(Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(Car.pitch > 1, $"the engine sings higher when fast: pitch {Car.pitch}");

        scene.Host.Send(InputEvent.Press(Key.D));
        scene.Host.Advance(1f);
        scene.Host.Send(InputEvent.Release(Key.D));
        // Wraps the difference into -180 to 180 so that passing north does not spoil the sign:
        // from 350 to 20 the raw difference is -330, and (-330 + 540) % 360 - 180 gives 30.
        var turned = (Yaw(car.Transform) - startYaw + 540) % 360 - 180;
        Assert.True(turned > 10, $"D turns right (yaw up): turned {turned}°");
        scene.Host.Send(InputEvent.Release(Key.W));
    }

    [Fact]
    public void EngineSound_LoopsOnlyWhileDriven_AtSpeedOverTopSpeed()
    {
        var engine = car.GetComponent<Kavro.Platform.Audio.AudioSource>()!;
        Assert.False(engine.isPlaying);
        GetIn();
        Assert.True(engine.isPlaying && engine.loop);
        // Sets the speed directly instead of accelerating: 10 units per second times 3.6 is 36,
        // and 36 over a top speed of 10 gives a pitch of 3.6. The range checked below leaves room
        // for the speed lost during the step.
        Body.Velocity = new Vector3(10, 0, 0);
        scene.Host.Step();
        Assert.Equal(Body.Velocity.Length() * 3.6f, Car.currentSpeed, 3);
        Assert.Equal(Car.currentSpeed / 10f, Car.pitch, 5);
        Assert.Equal(Car.pitch, engine.pitch);
        Assert.InRange(Car.pitch, 3.4f, 3.6f);
        Press();
        Assert.False(engine.isPlaying);
    }

    [Fact]
    public void ReportsFromTheOtherCharacter_ChangeNothing()
    {
        // Character 0 is the active one, so a contact reported for character 1 must not show the
        // button. The later report with false must equally not withdraw the offer that character 0
        // has earned.
        D.enterCarObj(car.Transform, scene.Character(1), true);
        Assert.Equal((false, true, false), Look());
        WalkUpToTheCar(0);
        D.enterCarObj(car.Transform, scene.Character(1), false);
        Assert.Equal((true, true, false), Look());
        // A report from something that is not a scene character at all.
        D.enterCarObj(car.Transform, car, false);
        Assert.Equal((true, true, false), Look());
    }

    [Fact]
    public void SwitchingAwayFromTheDriver_LeavesTheCar_SwitchingBackRestoresGetOut()
    {
        GetIn();
        D.ActivateCharector(1);
        Assert.False(Button.GameObject.ActiveSelf);
        Assert.False(CarCamera.ActiveSelf);
        // insideCar survives the switch, and that is what lets the return to character 0 bring
        // back the get-out icon and the car's camera without a new contact.
        Assert.True(scene.Controller(0).insideCar, "switching never gets the driver out");
        Assert.True(scene.Controller(1).charectorCamera!.Enabled);
        // The sticks now walk the other character; the car is not driven.
        var parked = car.Transform.Position;
        scene.Host.Send(InputEvent.Press(Key.W));
        scene.Host.Advance(1f);
        scene.Host.Send(InputEvent.Release(Key.W));
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f, "the car is not driven by the other character's sticks");
        // The other character cannot get into a car that has its driver.
        D.enterCarObj(car.Transform, scene.Character(1), true);
        Assert.False(Button.GameObject.ActiveSelf);

        D.ActivateCharector(0);
        Assert.Equal((true, false, true), Look());
        Assert.True(Button.IsOn);
        Assert.True(CarCamera.ActiveSelf);
        // The restored toggle must be on as well as look right, because a press flips it: starting
        // from on, this one switches it off and gets the driver out.
        Press();
        Assert.False(scene.Controller(0).insideCar);
    }
}

/// <summary>A car without its "door" and camera: logged once when the scene is built and never offered.</summary>
public sealed class BrokenCarTests : IDisposable
{
    /// <summary>
    /// The staged object carries the car tag, a kinematic body and a disabled controller like a
    /// parked car, but no child objects, so both the door and the camera are missing.
    /// </summary>
    private readonly ShootingHost scene = new(characters: 1, stage: root =>
    {
        var car = root.AddChild("Banger");
        car.Tag = EnvironmentBuilder.CarTag;
        car.Transform.LocalPosition = new Vector3(0, 0, 12);
        car.AddComponent(new Rigidbody { IsKinematic = true });
        car.AddComponent(new CarController { Enabled = false });
    });

    public void Dispose() => scene.Dispose();

    [Fact]
    public void IsLoggedOnceAtSceneBuild_AndItsButtonNeverShows()
    {
        // A second of running gives any repeated check the chance to log again; Single then fails
        // on a second line. The one line has to name both missing parts.
        scene.Host.Advance(1f);
        var lines = scene.Engine.Log.Recent.Where(l => l.Contains("Banger")).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("\"door\"", line);
        Assert.Contains("\"CMFreeLook\"", line);
        var car = scene.Director.currentEnvirment!.Find("Banger")!;
        // Reports the contact directly for the active character, so the button stays hidden
        // because of the car and not because nobody touched it.
        scene.Director.enterCarObj(car.Transform, scene.Character(0), true);
        Assert.False(scene.Director.CarEnterExitBtn!.GameObject.ActiveSelf);
    }
}

/// <summary>Each outdoor place with a car: the car is complete, and once driven it stands on its four wheels as it was parked.</summary>
public sealed class PlacesWithACarTests
{
    [Theory]
    [InlineData(5, "Truck")]
    [InlineData(6, "Taxi")]
    [InlineData(7, "VintageCar")]
    public void TheCar_HasItsParts_AndStandsOnItsWheelsWhenDriven(int environment, string name)
    {
        using var scene = new ShootingHost(characters: 1, environment: environment);
        var car = scene.Director.currentEnvirment!.GetComponentsInChildren<CarController>(includeInactive: true).Single();
        Assert.Equal(name, car.GameObject.Name);
        Assert.Equal("Car", car.GameObject.Tag);
        Assert.NotNull(car.GameObject.Find("door"));
        Assert.NotNull(car.GameObject.Find("CMFreeLook")?.GetComponent<FreeLookCamera>());
        // The order of the axles is part of the check: the first steers without driving, the
        // second drives without steering.
        Assert.Equal([(false, true), (true, false)], car.axleInfos.Select(a => (a.motor, a.steering)));
        Assert.All(car.axleInfos, a => Assert.True(a.leftWheel != null && a.rightWheel != null));

        var parked = (car.Transform.Position, car.Transform.EulerAngles);
        // Releasing the body by hand stands in for a driver. If the parked height did not match
        // the suspension, the car would drop or jump once physics takes over, and the 0.03 limit
        // below would catch it.
        car.GetComponent<Rigidbody>()!.IsKinematic = false;
        scene.Host.Advance(2f);
        Assert.All(car.axleInfos.SelectMany(a => new[] { a.leftWheel!, a.rightWheel! }), w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Distance(parked.Position, car.Transform.Position) < 0.03f, $"stands where it was parked: {parked.Position} → {car.Transform.Position}");
        Assert.Equal(parked.EulerAngles.Y, car.Transform.EulerAngles.Y, 0);
    }
}
