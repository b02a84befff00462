using Kavro.App.Art;
using Kavro.Platform.Audio;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// A drivable car: while the active character sits in it, the director hands it the joysticks on every
/// physics step; the first stick's vertical drives the motor wheels (its sign reversed), the second's
/// horizontal steers and orbits the car's own camera. Enabled only while driven, when its engine hums
/// higher the faster it goes.
/// </summary>
public class CarController : Component
{
    public const string CameraName = EnvironmentBuilder.CarCameraName;
    public const string DoorName = EnvironmentBuilder.CarDoorName;

    public List<AxleInfo> axleInfos = [];
    public float maxMotorTorque;
    public float maxSteeringAngle;
    public float topSpeed = 10f;
    public float currentSpeed;
    public float pitch;
    public float Brakes;
    public FreeLookCamera? charectorCamera;

    private Rigidbody? body;
    private AudioSource? engineSound;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        engineSound = GetComponent<AudioSource>();
        // The engine is a sound effect: it follows the effects volume.
        if (engineSound is { outputAudioMixerGroup: null })
            engineSound.outputAudioMixerGroup = Engine.Services.Find<AudioMixer>()?.FindGroup(StandardMixer.Sfx);
    }

    protected override void Start() => charectorCamera = GameObject.Find(CameraName)?.GetComponent<FreeLookCamera>();

    protected override void OnEnable()
    {
        if (engineSound is { isPlaying: false, Clip: not null })
        {
            engineSound.loop = true;
            engineSound.Play();
        }
    }

    protected override void OnDisable() => engineSound?.Stop();

    /// <summary>One physics step of driving.</summary>
    public void moveCar(Joystick joystick, Joystick joystickPos)
    {
        if (charectorCamera != null) charectorCamera.XAxisInput = joystickPos.Horizontal;
        var torque = -(maxMotorTorque * joystick.Vertical);
        var steer = maxSteeringAngle * joystickPos.Horizontal;
        foreach (var axle in axleInfos)
        {
            foreach (var wheel in new[] { axle.leftWheel, axle.rightWheel })
            {
                if (wheel == null) continue;
                if (axle.steering) wheel.SteerAngle = steer;
                if (axle.motor) wheel.MotorTorque = torque;
                wheel.BrakeTorque = Brakes;
                ShowWheel(wheel);
            }
        }
    }

    /// <summary>The wheel's visible model (its first child) where the wheel is, steered and rolled.</summary>
    private static void ShowWheel(WheelCollider wheel)
    {
        if (wheel.Transform.ChildCount == 0) return;
        var model = wheel.Transform.GetChild(0);
        var (position, rotation) = wheel.WorldPose;
        model.Position = position;
        model.Rotation = rotation;
    }

    protected override void Update()
    {
        currentSpeed = (body?.Velocity.Length() ?? 0) * 3.6f;
        pitch = currentSpeed / topSpeed;
        if (engineSound != null) engineSound.pitch = pitch;
    }
}
