using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Shooting;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Shooting;

/// <summary>
/// The scene's camera in the eight real places: wherever the active character stands and whichever way
/// the camera orbits it, the camera is inside no solid collider and nothing solid stands between it and
/// the character; so too after getting out of every car and after sitting on every seat and standing up. The
/// opening tour sees the whole cast: every member in the picture, nothing solid between it and the tour's camera.
/// </summary>
public sealed class CameraFramingTests
{
    private const int Places = 8;
    private const int Turns = 12;

    public static TheoryData<int> EveryPlace => [.. Enumerable.Range(0, Places)];

    [Theory]
    [MemberData(nameof(EveryPlace))]
    public void AtEverySpawnPoint_TurningAFullCircle_TheCameraSeesItsCharacter(int place)
    {
        using var scene = Open(place, characters: 10);
        var problems = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            scene.Director.ActivateCharector(i);
            scene.Host.Advance(1f);
            var camera = scene.Controller(i).charectorCamera!;
            for (var turn = 0; turn < Turns; turn++)
            {
                camera.XAxisValue += 360f / Turns;
                scene.Host.Step(3);
                if (Blocked(scene) is { } what) problems.Add($"spawn {i}, turn {turn}: {what}");
            }
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void GettingOutOfTheCar_WhereverItWasDriven_TheCameraSeesTheDriver(int place)
    {
        using var scene = Open(place, characters: 2);
        var car = scene.Director.currentEnvirment!.GetComponentsInChildren<CarController>(includeInactive: true).Single();
        var driver = scene.Controller(0);
        var problems = new List<string>();
        // Out where it is parked, then after each of a few drives: ahead, ahead and right, back and left.
        foreach (var keys in new[] { Array.Empty<Key>(), [Key.W], [Key.W, Key.D], [Key.S, Key.A] })
        {
            driver.carController = car;
            driver.enterInCar();
            foreach (var key in keys) scene.Host.Send(InputEvent.Press(key));
            scene.Host.Advance(2.5f);
            foreach (var key in keys) scene.Host.Send(InputEvent.Release(key));
            scene.Host.Advance(1.5f);
            driver.exitFromCar();
            scene.Host.Advance(1.5f);
            if (Blocked(scene) is { } what) problems.Add($"after {string.Join("+", keys)}: {what}");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(EveryPlace))]
    public void AfterSittingOnEverySeatAndStandingUp_TheCameraSeesItsCharacter(int place)
    {
        using var scene = Open(place, characters: 2);
        var seats = scene.Engine.Scenes.FindGameObjectsWithTag(EnvironmentBuilder.SeatTag).Where(s => s.ActiveInHierarchy).Select(s => s.Transform).ToList();
        Assert.NotEmpty(seats);
        var character = scene.Character(0);
        var problems = new List<string>();
        foreach (var seat in seats)
        {
            scene.Director.ShitTargetObj(seat, character, true);
            scene.Director.ShitUpBtn!.IsOn = true;
            scene.Host.Advance(2f);
            if (Blocked(scene) is { } seated) problems.Add($"seated on {seat.GameObject.Name}: {seated}");
            scene.Director.ShitUpBtn.IsOn = false;
            scene.Host.Advance(2f);
            if (Blocked(scene) is { } stood) problems.Add($"stood up from {seat.GameObject.Name}: {stood}");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(EveryPlace))]
    public void TheOpeningTour_SeesTheWholeCast_AsItOpens(int place)
    {
        using var scene = new ShootingHost(CastSize, place, testStages: false);
        var camera = Camera.Main(scene.Engine)!;
        var cast = Enumerable.Range(0, CastSize).Select(scene.Character).ToList();
        var problems = new List<string>();
        // From the end of the brain's blend onto the tour's camera through the tour's first seconds.
        for (var moment = 0; moment < OpeningMoments; moment++)
        {
            scene.Host.Advance(moment == 0 ? 0.8f : 0.6f);
            var from = camera.Transform.Position;
            if (Solids(scene, scene.Director.mCharectors!.Transform).OfType<BoxCollider>().FirstOrDefault(b => DistanceTo(b, from) < NearClearance) is { } brushed)
                problems.Add($"moment {moment}: the camera at {from} brushes {brushed.GameObject.Name}");
            foreach (var member in cast)
            {
                var middle = member.Transform.Position + new Vector3(0, 0.9f, 0);
                if (!InPicture(camera, middle)) problems.Add($"moment {moment}: {member.Name} at {middle} is out of the picture from {from}");
                else if (Between(scene, from, middle, scene.Director.mCharectors!.Transform) is { } what)
                    problems.Add($"moment {moment}: {member.Name}: {what}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The roster's largest cast.</summary>
    private const int CastSize = 7;
    private const int OpeningMoments = 3;

    /// <summary>Whether the point shows in the picture above the character strip and the sticks, which cover its
    /// bottom fifth, and a little inside its other edges.</summary>
    private static bool InPicture(Camera camera, Vector3 point)
    {
        var t = camera.Transform;
        var d = point - t.Position;
        var ahead = Vector3.Dot(d, t.Forward);
        if (ahead <= camera.NearClip) return false;
        var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * ahead;
        var (x, y) = (Vector3.Dot(d, t.Right) / (halfHeight * 16 / 9f), Vector3.Dot(d, t.Up) / halfHeight);
        return MathF.Abs(x) < 0.85f && y > -0.5f && y < 0.85f;
    }

    private static ShootingHost Open(int place, int characters)
    {
        var scene = new ShootingHost(characters, place, testStages: false);
        scene.Director.enableorDisableTimelineAnimation(false);
        scene.Host.Advance(1f);
        return scene;
    }

    /// <summary>What solid the main camera is inside of or brushes with its near plane, or that stands
    /// between it and the active character's look-at point.</summary>
    private static string? Blocked(ShootingHost scene)
    {
        var from = Camera.Main(scene.Engine)!.Transform.Position;
        var character = scene.Director.mainCharector!;
        var to = character.Transform.Position + new Vector3(0, character.charectorCamera!.LookHeight, 0);
        if (Solids(scene, character.Transform).OfType<BoxCollider>().FirstOrDefault(b => DistanceTo(b, from) < NearClearance) is { } brushed)
            return $"camera at {from} brushes {brushed.GameObject.Name}";
        return Between(scene, from, to, character.Transform);
    }

    /// <summary>The nearest solid on the line from <paramref name="from"/> to <paramref name="to"/>, but for those under <paramref name="seen"/>.</summary>
    private static string? Between(ShootingHost scene, Vector3 from, Vector3 to, Transform seen)
    {
        var ray = new Ray(from, Vector3.Normalize(to - from));
        var length = Vector3.Distance(from, to);
        var hit = Solids(scene, seen)
            .Select(c => (c.GameObject.Name, Distance: c.Raycast(ray)))
            .Where(h => h.Distance < length)
            .OrderBy(h => h.Distance)
            .FirstOrDefault();
        return hit.Name == null ? null : $"{hit.Name} at {hit.Distance:0.00} of {length:0.00} from the camera at {from}";
    }

    private static List<Collider> Solids(ShootingHost scene, Transform seen)
    {
        var colliders = new List<Collider>();
        scene.Engine.Scenes.CollectActive(colliders);
        return colliders.Where(c => c.IsActiveAndEnabled && !c.IsTrigger && !c.Transform.IsChildOf(seen)).ToList();
    }

    /// <summary>The near plane's corners lie about this far from the camera.</summary>
    private const float NearClearance = 0.11f;

    private static float DistanceTo(BoxCollider box, Vector3 point)
    {
        var toWorld = box.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var local = Vector3.Transform(point, toLocal);
        var nearest = Vector3.Clamp(local, box.Center - box.Size / 2, box.Center + box.Size / 2);
        return Vector3.Distance(point, Vector3.Transform(nearest, toWorld));
    }
}
