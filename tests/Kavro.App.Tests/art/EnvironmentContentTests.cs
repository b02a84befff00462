/*
 * Builds each shooting place from its template and checks its layout by geometry and by
 * simulation. Every test that takes a place name gets it from Places and calls Build for an engine
 * and place of its own, so moving or dropping objects in one case cannot disturb another. Objects
 * are found by tag through Tagged or by path through Find, so those tags and child names are part
 * of what a template must supply. The spawn, door and resting tests then use collider bounds,
 * raycasts and three simulated seconds to show that the layout works in use.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Cameras;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Art;

/// <summary>Every shooting place carries what the scene and its interactions look for, laid out
/// so that characters can stand, walk, sit, pick up, open doors and drive.</summary>
public class EnvironmentContentTests
{
    private static readonly string[] WithCar = ["City", "Farm", "Haveli"];

    public static TheoryData<string> Places() => [.. EnvironmentTemplates.All.Select(e => e.Name)];

    /// <summary>
    /// Templates have to be registered with the engine's resources before Instantiate can look one
    /// up by its path.
    /// </summary>
    private static (Engine Engine, GameObject Place) Build(string name)
    {
        var engine = new Engine();
        EnvironmentTemplates.Register(engine.Resources);
        var place = engine.Resources.Instantiate(EnvironmentTemplates.TemplatePath(name), null, engine.Scenes.Active);
        return (engine, place);
    }

    private static IEnumerable<GameObject> Tagged(GameObject place, string tag) => Descendants(place).Where(g => g.Tag == tag);

    /// <summary>
    /// Yields each child followed by its own descendants; the root itself is left out, so a tag on
    /// the place object would not be found.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject go) =>
        go.Transform.Children.SelectMany(c => Descendants(c.GameObject).Prepend(c.GameObject));

    /// <summary>
    /// Compares as ordered sequences, so the same places in another order fail as well.
    /// </summary>
    [Fact]
    public void Templates_FollowTheCatalogueOrder() =>
        Assert.Equal((List<string>)CharectorAsset.loadUIAssets()["Enviroments"], EnvironmentTemplates.All.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_CarriesSpawnPointsTourSeatsPickablesDoorsAndCar(string name)
    {
        var (_, place) = Build(name);

        var spawns = place.Find("Position")!.Transform.Children.Select(c => c.Position).ToList();
        Assert.Equal(10, spawns.Count);
        Assert.All(spawns, p => Assert.Equal(0, p.Y, 3));
        // Starting j at i + 1 visits each pair once, 45 pairs for ten points, and never compares a
        // point with itself.
        for (var i = 0; i < spawns.Count; i++)
            for (var j = i + 1; j < spawns.Count; j++)
                Assert.True(Vector3.Distance(spawns[i], spawns[j]) >= 0.9f, $"spawn points {i} and {j} stand too close");

        Assert.NotNull(place.Find("PickTarget"));
        var tour = place.Find("Tour/Timeline")!;
        Assert.InRange(tour.GetComponent<TimelinePlayer>()!.Duration, 8, 15);
        Assert.NotNull(tour.GetComponent<VirtualCamera>());

        var seats = Tagged(place, "ShitTarget").ToList();
        Assert.True(seats.Count >= 2, $"{seats.Count} seats");
        foreach (var seat in seats)
        {
            Assert.True(seat.GetComponent<BoxCollider>()!.IsTrigger, seat.Name);
            // Pos sits 1.5 above the sitter's feet, so a Pos at height 1.5 gives feet at 0, on the
            // floor.
            var feet = seat.Find("Pos")!.Transform.Position - new Vector3(0, 1.5f, 0);
            Assert.Equal(0, feet.Y, 3);
            // Only X and Z are compared, because the height of the seat says nothing about whether
            // the sitter is beside it.
            Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(seat.Transform.Position.X, seat.Transform.Position.Z)) < 0.6f, $"{seat.Name} seats its sitter away from it");
            Assert.NotNull(seat.Find("Look"));
        }

        var pickables = Tagged(place, "PickTarget").ToList();
        Assert.Contains(pickables, p => p.Name == "Phone" && p.Find("Display") != null);
        Assert.True(pickables.Count >= 2, $"{pickables.Count} pickable objects");
        // Pickables need solid colliders, unlike the seats and doors, which are triggers; a
        // trigger would let a dropped object fall through the floor.
        Assert.All(pickables, p => Assert.False(p.GetComponent<BoxCollider>()!.IsTrigger));

        var doorYaws = Tagged(place, "Door").Select(d => d.Transform.EulerAngles.Y).ToList();
        Assert.Contains(270f, doorYaws);
        Assert.Contains(0f, doorYaws);
        Assert.All(Tagged(place, "Door"), d => Assert.True(d.GetComponent<BoxCollider>()!.IsTrigger));

        var cars = Tagged(place, "Car").ToList();
        // WithCar lists the places that must have exactly one car; a car anywhere else fails too,
        // so adding one to a template means adding its name there.
        Assert.Equal(WithCar.Contains(name) ? 1 : 0, cars.Count);
        foreach (var car in cars)
        {
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(car.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(0, car.Find("door")!.Transform.Position.Y, 3);
            var camera = car.Find("CMFreeLook")!.GetComponent<FreeLookCamera>()!;
            // The car's camera must start switched off, or it would be active from the moment the
            // place is built.
            Assert.False(camera.IsActiveAndEnabled);
        }
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_KeepsItsSpawnPointsClearAndItsWalkersIn(string name)
    {
        var (engine, place) = Build(name);
        var world = PhysicsWorld.Of(engine);
        var solids = place.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToList();
        foreach (var spawn in place.Find("Position")!.Transform.Children)
        {
            // A standing character's body round the spawn point touches nothing but the floor.
            var body = new Bounds(spawn.Position + new Vector3(-0.25f, 0.05f, -0.25f), spawn.Position + new Vector3(0.25f, 1.2f, 0.25f));
            // Triggers were filtered out above, so seats and doors may overlap a spawn point. The
            // body box starts 0.05 above the spawn point, which keeps a floor level with it from
            // counting as an obstacle.
            var blocking = solids.FirstOrDefault(c => Overlap(c.WorldBounds, body));
            Assert.True(blocking == null, $"{spawn.Name} at {spawn.Position} stands inside {blocking?.GameObject.Path} {blocking?.WorldBounds}");

            // Whichever way it walks, something stops it before it leaves the place.
            for (var a = 0; a < 8; a++)
            {
                var direction = EnvironmentBuilder.Facing(a * 45);
                // The ray leaves at 0.6 above the floor, so a barrier lower than that does not
                // count, and it must hit something within 40 units. Eight headings 45 degrees
                // apart are tried from every spawn point.
                var hit = world.Raycast(spawn.Position + new Vector3(0, 0.6f, 0), direction, 40, LayerMask.Everything);
                Assert.True(hit != null, $"{spawn.Name} can walk out of {name} towards {a * 45} degrees");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Doors_SwingOpenThroughNothingSolid(string name)
    {
        var (_, place) = Build(name);
        // The car is left out, so only the fixed solids of the place can block a door.
        var solids = place.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger && c.GameObject.Tag != "Car").ToList();
        foreach (var door in Tagged(place, "Door"))
        {
            var closed = door.Transform.EulerAngles.Y;
            // The two closed yaws in use are 270 and 0. A door at 270 swings by -120 degrees to
            // 150, one at 0 by -160 degrees to -160.
            var open = closed == 270 ? 150 : -160;
            for (var step = 0; step <= 10; step++)
            {
                // Eleven evenly spaced yaws from closed to open: for a door closed at 270, step 5
                // gives 270 - 120 * 5 / 10 = 210.
                var yaw = closed + (open - closed) * step / 10f;
                foreach (var along in new[] { 0.3f, 0.55f, 0.8f })
                {
                    // Samples three points along the door leaf, 0.3 to 0.8 from the hinge and 0.8
                    // above it; adding 90 to the yaw turns the door's facing into the direction of
                    // its leaf.
                    var point = door.Transform.Position + EnvironmentBuilder.Facing(yaw + 90) * along + new Vector3(0, 0.8f, 0);
                    var inside = solids.FirstOrDefault(c => Contains(c.WorldBounds, point, 0.03f));
                    Assert.True(inside == null, $"{door.Name} swings through {inside?.GameObject.Path} at yaw {yaw}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void PickablesDroppedFromAboveAndTheCarLetGo_ComeToRestWhereTheyLay(string name)
    {
        var (engine, place) = Build(name);
        var host = new HeadlessHost(engine: engine);
        var items = Tagged(place, "PickTarget").ToList();
        // Heights are recorded before the lift, as they are what each item must come back to.
        var rest = items.ToDictionary(p => p, p => p.Transform.Position.Y);
        foreach (var item in items)
        {
            item.Transform.Position += new Vector3(0, 0.8f, 0);
            item.AddComponent(new Rigidbody());
        }
        var cars = Tagged(place, "Car").ToList();
        var parked = cars.ToDictionary(c => c, c => c.Transform.Position);
        // The cars are built kinematic, so they would stay put whatever lay beneath them; clearing
        // the flag lets gravity and contacts act and shows whether the parked pose is stable.
        foreach (var car in cars) car.GetComponent<Rigidbody>()!.IsKinematic = false;
        host.Advance(3f);
        foreach (var car in cars)
            Assert.True(Vector3.Distance(car.Transform.Position, parked[car]) < 0.05f, $"{car.Name} moved from {parked[car]} to {car.Transform.Position} on its own");
        foreach (var item in items)
            Assert.True(MathF.Abs(item.Transform.Position.Y - rest[item]) < 0.12f,
                $"{item.Name} lay at {rest[item]:F2} and came down to {item.Transform.Position.Y:F2}");
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_DrawsInFewCalls(string name)
    {
        var (_, place) = Build(name);
        // Counts one call per submesh and includes inactive objects, so hiding something does not
        // bring the number down.
        var calls = place.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh!.SubMeshes.Count);
        Assert.InRange(calls, 1, 60);
    }

    /// <summary>
    /// The margin shrinks the box on every side, so a point within 0.03 of a surface does not count
    /// as inside and a door may brush its frame.
    /// </summary>
    private static bool Contains(Bounds b, Vector3 p, float margin) =>
        p.X > b.Min.X + margin && p.X < b.Max.X - margin && p.Y > b.Min.Y + margin && p.Y < b.Max.Y - margin && p.Z > b.Min.Z + margin && p.Z < b.Max.Z - margin;

    /// <summary>
    /// The comparisons are strict, so boxes that only share a face do not overlap.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y && a.Min.Z < b.Max.Z && a.Max.Z > b.Min.Z;
}
