using System.Numerics;
using Kavro.Platform.Audio;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>
/// Lays out one place as a blueprint: the painted static geometry (merged by <see cref="Finish"/>
/// into one renderer), the colliders that keep characters out of walls and props, and the objects
/// the shooting scene looks for by name and tag: "Position" (spawn points), "PickTarget"
/// (pickable objects, and where dropped ones go), "Tour/Timeline", seats, doors, the phone and
/// the car, and "Night" (hidden by day): what shines at night. Places are laid out once per process; each scene builds objects from the blueprint,
/// and the engine's <see cref="IPlaceFittings"/>, where it has them, make the phone and the car work.
/// </summary>
public sealed class EnvironmentBuilder
{
    public const string SpawnParent = "Position";
    public const string PickParent = "PickTarget";
    public const string TourName = "Tour";
    public const string TimelineName = "Timeline";
    public const string SeatTag = "ShitTarget";
    public const string PickTag = "PickTarget";
    public const string DoorTag = "Door";
    public const string CarTag = "Car";
    public const string PhoneName = "Phone";
    public const string CarCameraName = "CMFreeLook";
    public const string CarDoorName = "door";
    public const string NightName = "Night";
    /// <summary>The physics layer the characters' bodies are on.</summary>
    public const string CharacterLayer = "Slap";
    public const int SpawnCount = 10;

    // The toy car: light enough for its springs, with air drag that settles its top speed near 20 km/h.
    private const float CarMass = 400f;
    private const float CarDrag = 0.6f;
    private const float WheelTravel = 0.15f;
    private const float WheelSpring = 20000f;
    private const float SpringAboveWheel = WheelTravel - CarMass * 9.81f / 4 / WheelSpring;
    /// <summary>Room the car's camera keeps round its view of the car: more than the near plane's reach.</summary>
    private const float CarCameraClearance = 0.3f;
    /// <summary>The wheels roll on the floor and the scenery, never on the characters.</summary>
    private static readonly LayerMask WheelGround = new(~(1 << LayerMask.NameToLayer(CharacterLayer)));

    /// <summary>How far above the floor point where a seated body's feet go its seat's "Pos" is.</summary>
    public const float SeatDrop = 1.5f;

    private readonly StaticGeometry geometry = new();
    private readonly StaticGeometry glows = new();
    private readonly StaticGeometry pools = new();
    private readonly Blueprint colliders;
    private readonly Blueprint spawns;
    private readonly Blueprint pickables;
    private readonly Blueprint props;
    private int colliderCount;

    public EnvironmentBuilder(string name)
    {
        Root = new Blueprint(name);
        colliders = Root.AddChild("Colliders");
        spawns = Root.AddChild(SpawnParent);
        pickables = Root.AddChild(PickParent);
        props = Root.AddChild("Props");
    }

    public Blueprint Root { get; }

    /// <summary>Painted geometry that never moves and is never bumped into (details, far scenery).</summary>
    public void Paint(params IEnumerable<MeshData> pieces)
    {
        foreach (var piece in pieces) geometry.Add(piece, EnvironmentMaterials.Painted);
    }

    /// <summary>Painted geometry under or behind everything else (floors, ground, sky), drawn after it.</summary>
    public void Underlay(StaticGeometry.Layer layer, params IEnumerable<MeshData> pieces)
    {
        foreach (var piece in pieces) geometry.Add(piece, EnvironmentMaterials.Painted, layer);
    }

    /// <summary>What shines at night, and is hidden by day: lit lamps and windows, drawn in their own colours
    /// whatever the light, in front of what they stand on.</summary>
    public void Glow(params IEnumerable<MeshData> pieces) => Glow(StaticGeometry.Layer.Props, pieces);

    /// <summary>As above in a depth layer of its own (the night sky behind everything).</summary>
    public void Glow(StaticGeometry.Layer layer, params IEnumerable<MeshData> pieces)
    {
        foreach (var piece in pieces) glows.Add(piece, EnvironmentMaterials.Glowing, layer);
    }

    /// <summary>A lamp at night: its glowing head (placed as the lamp is) and the pool of its light on the ground round its foot.</summary>
    public void NightLamp(MeshData head, Vector3 foot, float reach)
    {
        Glow(head);
        pools.Add(NightMeshes.Pool(foot, reach), EnvironmentMaterials.LightPool);
    }

    /// <summary>Painted geometry that characters cannot walk through: its bounds become a box collider.</summary>
    public void Solid(params IEnumerable<MeshData> pieces)
    {
        foreach (var piece in pieces)
        {
            Paint(piece);
            var b = piece.Bounds;
            Block(b.Center, b.Size);
        }
    }

    /// <summary>An invisible box collider (walls' backs, a closed-off doorway, the edge of the world).</summary>
    public void Block(Vector3 centre, Vector3 size, float yaw = 0)
    {
        var box = colliders.AddChild("Collider" + colliderCount++);
        box.LocalPosition = centre;
        box.LocalEulerAngles = new Vector3(0, yaw, 0);
        box.With(() => new BoxCollider { Size = size });
    }

    /// <summary>The floor's collider: a slab whose top is at y = 0 under the given area.</summary>
    public void Floor(Vector2 size) => Block(new Vector3(0, -0.5f, 0), new Vector3(size.X, 1f, size.Y));

    /// <summary>The ten spawn points in two staggered rows across X round <paramref name="centre"/>,
    /// the first in the middle of the front row.</summary>
    public void SpawnRows(Vector3 centre, float spacing = 0.95f)
    {
        for (var i = 0; i < SpawnCount; i++)
        {
            var row = i / 5;
            var k = i % 5;
            // 0, +1, -1, +2, -2 from the middle, so a few characters stand together in the middle.
            var slot = k == 0 ? 0 : (k % 2 == 1 ? 1 : -1) * ((k + 1) / 2);
            spawns.AddChild("Spawn" + (i + 1)).LocalPosition = centre + new Vector3(slot * spacing + row * spacing / 2, 0, -row * spacing);
        }
    }

    /// <summary>A seat tagged "ShitTarget": its painted mesh is static and solid up to the seat; its object holds a
    /// trigger a little larger than the seat, "Pos" (<see cref="SeatDrop"/> above where the seated
    /// feet go) and "Look" (in front of the seat, where the sitter faces and stands up towards).</summary>
    public void Seat(string name, MeshData painted, Vector3 seatCentre, float yaw, float lookDistance = 0.8f)
    {
        Paint(painted);
        var b = painted.Bounds;
        // Solid up to the seat only, so what is put down on it lies on the seat, not on the backrest.
        Block(new Vector3(b.Center.X, seatCentre.Y / 2, b.Center.Z), new Vector3(b.Size.X, seatCentre.Y, b.Size.Z));
        var seat = props.AddChild(name);
        seat.Tag = SeatTag;
        seat.LocalPosition = b.Center;
        seat.With(() => new BoxCollider { Size = b.Size + new Vector3(0.3f, 0.1f, 0.3f), IsTrigger = true });
        var facing = Facing(yaw);
        var feet = new Vector3(seatCentre.X, 0, seatCentre.Z) + facing * 0.12f;
        seat.AddChild("Pos").LocalPosition = feet + new Vector3(0, SeatDrop, 0) - b.Center;
        seat.AddChild("Look").LocalPosition = new Vector3(seatCentre.X, 0, seatCentre.Z) + facing * lookDistance - b.Center;
    }

    /// <summary>A door tagged "Door" turning about its hinge: the object sits on the hinge at the
    /// closed yaw (0 or 270) and the leaf runs along its local +X, so the walkable side, towards
    /// which it swings, is its local +Z. Its trigger covers the leaf and a little in front.</summary>
    public void Door(string name, Vector3 hinge, float closedYaw, MeshData leafAlongX, Vector3 leafSize)
    {
        var door = props.AddChild(name);
        door.Tag = DoorTag;
        door.LocalPosition = hinge;
        door.LocalEulerAngles = new Vector3(0, closedYaw, 0);
        door.With(() => new BoxCollider { Center = new Vector3(leafSize.X / 2, leafSize.Y / 2, 0.2f), Size = new Vector3(leafSize.X, leafSize.Y, 0.6f), IsTrigger = true });
        Draw(door.AddChild("Leaf"), name + "Leaf", leafAlongX);
    }

    /// <summary>How far round a pickable object its reach trigger goes, so a character stopped by the
    /// table it lies on still touches it.</summary>
    public const float PickReach = 0.6f;

    /// <summary>A pickable object tagged "PickTarget" under "PickTarget", with a solid box round its mesh
    /// and a larger trigger box, its reach.</summary>
    public Blueprint Pickable(string name, MeshData painted, Vector3 position, float yaw = 0)
    {
        var item = pickables.AddChild(name);
        item.Tag = PickTag;
        item.LocalPosition = position;
        item.LocalEulerAngles = new Vector3(0, yaw, 0);
        var b = painted.Bounds;
        item.With(() => new BoxCollider { Center = b.Center, Size = b.Size })
            .With(() => new BoxCollider { Center = b.Center, Size = b.Size + new Vector3(2 * PickReach, PickReach, 2 * PickReach), IsTrigger = true });
        Draw(item, name, painted);
        return item;
    }

    /// <summary>The ringing phone, lying with its screen up: a pickable named "Phone" whose child "Display" is the
    /// screen and carries the ring.</summary>
    public void Phone(Vector3 position, float yaw = 0)
    {
        var phone = Pickable(PhoneName, PropMeshes.PhoneBody, position, yaw);
        var display = phone.AddChild("Display");
        Draw(display, "PhoneDisplay", PropMeshes.PhoneScreen);
        display.With(() => new AudioSource { loop = true });
        phone.Wire(made => made.Engine.Services.Find<IPlaceFittings>()?.FitPhone(made));
    }

    /// <summary>A part that turns by itself (a fan's blades, a windmill's sails) at the given degrees per second about its own axes.</summary>
    public void Spinner(string name, MeshData painted, Vector3 position, Vector3 degreesPerSecond)
    {
        var part = props.AddChild(name);
        part.LocalPosition = position;
        Draw(part, name, painted);
        part.With(() => new Rotator { xSpeed = degreesPerSecond.X, ySpeed = degreesPerSecond.Y, zSpeed = degreesPerSecond.Z });
    }

    /// <summary>
    /// The car tagged "Car": a kinematic body until it is driven on four wheel colliders
    /// ("WheelFrontLeft", "WheelFrontRight", "WheelBackLeft", "WheelBackRight"), its free-look camera
    /// "CMFreeLook" (hidden until driven) and "door", where the driver gets out, on the floor beside
    /// the driver's door; the fittings add the controller and the engine's sound. The wheel colliders
    /// face the car's tail, so the controller's reversed torque drives the car nose first and its
    /// steer turns it the way the stick points.
    /// </summary>
    public void Car(string name, Vector3 position, float yaw, CarMeshes.Style style)
    {
        var car = props.AddChild(name);
        car.Tag = CarTag;
        car.LocalPosition = position;
        car.LocalEulerAngles = new Vector3(0, yaw, 0);
        var body = CarMeshes.Body(style);
        var b = body.Bounds;
        car.With(() => new Rigidbody { IsKinematic = true, Mass = CarMass, Drag = CarDrag })
            .With(() => new BoxCollider { Center = b.Center, Size = b.Size });
        Draw(car.AddChild("Body"), name + "Body", body);
        var wheel = CarMeshes.Wheel(style);
        foreach (var (wheelName, at) in CarMeshes.WheelPlaces())
        {
            // The wheel collider sits where the spring meets the body, its travel above the parked wheel's
            // centre less the spring's sag under a quarter of the car, so the driven car stands as parked.
            var holder = car.AddChild(wheelName);
            holder.LocalPosition = at + new Vector3(0, SpringAboveWheel, 0);
            holder.LocalEulerAngles = new Vector3(0, 180, 0);
            holder.With(() => new WheelCollider
            {
                Radius = CarMeshes.WheelRadius, SuspensionDistance = WheelTravel, Spring = WheelSpring, Damper = 2500, Mass = 15,
                GroundLayers = WheelGround,
            });
            var model = holder.AddChild("Model");
            model.LocalPosition = new Vector3(0, -SpringAboveWheel, 0);
            Draw(model, name + "Wheel", wheel);
        }
        car.Wire(made => made.Engine.Services.Find<IPlaceFittings>()?.FitCar(made));
        var camera = car.AddChild(CarCameraName);
        camera.LocalPosition = new Vector3(0, 2.2f, -5.5f);
        camera.Active = false;
        camera.Wire(made =>
        {
            var follow = made.Transform.Parent!;
            var look = made.AddComponent(new FreeLookCamera
            {
                Priority = 15, Follow = follow, LookAt = follow, LookHeight = 0.8f, BindingMode = BindingMode.LockToTarget, XAxisValue = 0, XAxisSpeed = 25,
                CollisionRadius = CarCameraClearance,
            });
            look.Orbits[0] = new Orbit(4.5f, 3.5f);
            look.Orbits[1] = new Orbit(2.4f, 6f);
            look.Orbits[2] = new Orbit(0.9f, 4.5f);
        });
        car.AddChild(CarDoorName).LocalPosition = new Vector3(-(b.Size.X / 2 + 0.6f), 0, 0.2f);
    }

    /// <summary>The opening tour: "Tour/Timeline" plays the camera keys (seconds, position, point
    /// looked at) through its own virtual camera, which outranks the characters' while "Tour" is
    /// shown. "Tour" starts hidden: showing it starts the path.</summary>
    public void Tour(params (float Time, Vector3 Position, Vector3 LookAt)[] keys)
    {
        var tour = Root.AddChild(TourName);
        tour.Active = false;
        var frames = keys.Select(k => new CameraKeyframe(k.Time, k.Position, k.LookAt)).ToArray();
        tour.AddChild(TimelineName)
            .With(() => new TimelinePlayer { Keys = frames })
            .With(() => new VirtualCamera { Priority = 100 });
    }

    /// <summary>Merges the painted geometry into the root's "Static" renderer, and what shines at night into
    /// "Night/Glow" and "Night/Pools" (the see-through pools draw after the rest); call once, last.</summary>
    public Blueprint Finish()
    {
        Merged(Root, "Static", geometry, Root.Name + "Static");
        var night = Root.AddChild(NightName);
        night.Active = false;
        Merged(night, "Glow", glows, Root.Name + "NightGlow");
        Merged(night, "Pools", pools, Root.Name + "NightPools");
        return Root;
    }

    private static void Merged(Blueprint parent, string name, StaticGeometry pieces, string meshName)
    {
        if (pieces.Materials.Count == 0) return;
        var mesh = pieces.Build(meshName);
        var materials = pieces.Materials.ToArray();
        parent.AddChild(name).With(() => new MeshRenderer { Mesh = mesh, SharedMaterials = materials });
    }

    /// <summary>The horizontal direction a yaw in degrees faces.</summary>
    public static Vector3 Facing(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));

    private void Draw(Blueprint node, string meshName, MeshData painted)
    {
        var mesh = new Mesh(Root.Name + meshName, painted);
        node.With(() => new MeshRenderer { Mesh = mesh, SharedMaterials = [EnvironmentMaterials.Painted] });
    }
}
