using System.Numerics;
using Kavro.App.Data;
using Kavro.Platform.Animation;
using Kavro.Platform.Cameras;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// The controller on every scene character. Joystick input becomes the animator's "Speed",
/// "Direction" and "isSprinting" and a smooth turn of the body; the walk itself comes from the
/// animation's root motion moving the rigid body. It keeps the character's two cameras, reacts to
/// bumps and turns the head of an inactive character towards the active one.
/// </summary>
public partial class MainCharector : Component
{
    public const string FreeLookPath = "CamHelper/CMFreeLook";
    public const string FrontCameraPath = "CamHelper/CMFront";
    public const string PhoneRefPath = PlayerModel.HeadBonePath + "/PhoneRef";
    public const string HandPath = PlayerModel.HandEndPath;
    public const string PhoneDummyPath = HandPath + "/PhoneDummy";
    /// <summary>Below this squared length a 2D input counts as zero (the engine's vector equality).</summary>
    public const float ZeroInput = 9.99999944e-11f;

    public FreeLookCamera? charectorCamera;
    public VirtualCamera? charectorFrontCamera;
    public Animator? charectorAnimatior;
    public Rigidbody? charectorRigidbody;
    public Camera? mainCamera;
    public bool isFirstCamSwitch = true;
    public bool keepDirection;
    public float turnSpeed = 10f;
    public GamepadButton sprintJoystick = GamepadButton.Button2;
    public Key sprintKeyboard = Key.Space;
    public float turnSpeedMultiplier;
    public float speed;
    public float direction;
    public bool isSprinting;
    public Vector3 targetDirection;
    public Vector2 input;
    public Quaternion freeRotation = Quaternion.Identity;
    public float velocity;
    public bool ikActive = true;
    public Transform? rightHandObj;
    public Transform? backupHandObj;
    public GameObject? phoneTarget;
    public GameObject? phoneObj;
    public GameObject? handParent;
    public GameObject? dropObjectTarget;
    public bool isActive;
    public Transform? charectorLookAt;
    public bool isPicked;
    public Transform? lastCollisionTarget;
    public bool insideCar;
    public CarController? carController;
    public FreeLookCamera? CarVirtualCamera;
    public GameSaver? gameSaver;

    /// <summary>Shift sprints as well as the space bar on a desktop keyboard.</summary>
    private static readonly Key[] ExtraSprintKeys = [Key.LeftShift, Key.RightShift];

    private readonly SprintKeys sprintKeys = new();

    protected override void Awake()
    {
        gameSaver = FindWithTag(GameSaver.Tag)?.GetComponent<GameSaver>();
        mainCamera = Camera.Main(Engine);
        charectorAnimatior = GetComponent<Animator>();
        charectorRigidbody = GetComponent<Rigidbody>();
        charectorCamera = GameObject.Find(FreeLookPath)?.GetComponent<FreeLookCamera>();
        charectorFrontCamera = GameObject.Find(FrontCameraPath)?.GetComponent<VirtualCamera>();
    }

    protected override void Start()
    {
        phoneTarget = GameObject.Find(PhoneRefPath);
        phoneObj = GameObject.Find(PhoneDummyPath);
        handParent = GameObject.Find(HandPath);
        if (charectorFrontCamera != null) charectorFrontCamera.LookAt = GameObject.Find(PlayerModel.HeadBonePath)?.Transform;
        charectorAnimatior?.SetFloat("Speed", 0);
    }

    protected override void Update() => sprintKeys.Remember(this);

    /// <summary>Turns one physics step of joystick input into animator parameters and a turn of the body.</summary>
    public void moveCharector(Joystick joystick, Joystick joystickPos)
    {
        var dt = Time.FixedDeltaTime;
        if (charectorCamera != null) charectorCamera.XAxisInput = joystickPos.Horizontal;
        input = new Vector2(joystick.Horizontal, joystick.Vertical);

        var rawSpeed = Math.Clamp(MathF.Abs(input.X) + (keepDirection ? input.Y : MathF.Abs(input.Y)), 0f, 1f);
        var animator = charectorAnimatior;
        speed = Damping.SmoothDamp(animator?.GetFloat("Speed") ?? speed, rawSpeed, ref velocity, 0.1f, dt);
        animator?.SetFloat("Speed", speed);

        direction = keepDirection && input.Y < 0 ? input.Y : 0;
        animator?.SetFloat("Direction", direction);

        var (sprintDown, sprintUp) = sprintKeys.Take(this);
        var zero = input.LengthSquared() < ZeroInput;
        if (sprintDown && !zero && direction >= 0) isSprinting = true;
        if (sprintUp || zero) isSprinting = false;
        animator?.SetBool("isSprinting", isSprinting);

        UpdateTargetDirection(GameObject);
        if (zero || targetDirection.Length() <= 0.1f) return;
        var lookDirection = Vector3.Normalize(targetDirection);
        freeRotation = EulerMath.LookRotation(lookDirection, Transform.Up);
        var currentYaw = Transform.EulerAngles.Y;
        var wantedYaw = EulerMath.ToEuler(freeRotation).Y;
        if (wantedYaw - currentYaw == 0) wantedYaw = currentYaw;
        var factor = Math.Clamp(turnSpeed * turnSpeedMultiplier * dt, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, EulerMath.FromEuler(new Vector3(0, wantedYaw, 0)), factor);
    }

    /// <summary>The wanted facing in the world: relative to the character itself when keeping direction, else to the camera.</summary>
    public virtual void UpdateTargetDirection(GameObject self)
    {
        Vector3 forward, right;
        if (keepDirection)
        {
            turnSpeedMultiplier = 0.2f;
            forward = self.Transform.Forward;
            right = self.Transform.Right;
            targetDirection = input.X * right + MathF.Abs(input.Y) * new Vector3(forward.X, 0, forward.Z);
        }
        else
        {
            turnSpeedMultiplier = 1f;
            var camera = mainCamera?.Transform ?? self.Transform;
            forward = camera.Forward;
            right = camera.Right;
            targetDirection = input.X * right + input.Y * new Vector3(forward.X, 0, forward.Z);
        }
    }

    /// <summary>
    /// Key edges between physics steps. A step sees the presses and releases of its own frame, and of
    /// frames that ran no step (a frame can be shorter than a step), each exactly once.
    /// </summary>
    private sealed class SprintKeys
    {
        private int consumedFrame = -1;
        private bool pendingDown, pendingUp;

        public void Remember(MainCharector c)
        {
            if (c.Time.FrameCount == consumedFrame) return;
            pendingDown |= Down(c);
            pendingUp |= Up(c);
        }

        public (bool Down, bool Up) Take(MainCharector c)
        {
            if (c.Time.FrameCount == consumedFrame) return (false, false);
            consumedFrame = c.Time.FrameCount;
            var edges = (pendingDown || Down(c), pendingUp || Up(c));
            pendingDown = pendingUp = false;
            return edges;
        }

        private static bool Down(MainCharector c)
        {
            var input = c.Engine.Input;
            return input.GetKeyDown(c.sprintKeyboard) || input.GetButtonDown(c.sprintJoystick) || ExtraSprintKeys.Any(input.GetKeyDown);
        }

        private static bool Up(MainCharector c)
        {
            var input = c.Engine.Input;
            return input.GetKeyUp(c.sprintKeyboard) || input.GetButtonUp(c.sprintJoystick) || ExtraSprintKeys.Any(input.GetKeyUp);
        }
    }
}
