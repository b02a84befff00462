using System.Numerics;
using Kavro.App.Shooting;
using Kavro.Platform.Input;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Shooting;

/// <summary>
/// The scene's camera in the eight real places: wherever the active character stands and whichever way
/// the camera orbits it, the camera is inside no solid collider and nothing solid stands between it and
/// the character; so too after getting out of every car.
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
        var ray = new Ray(from, Vector3.Normalize(to - from));
        var length = Vector3.Distance(from, to);
        var colliders = new List<Collider>();
        scene.Engine.Scenes.CollectActive(colliders);
        var solid = colliders.Where(c => c.IsActiveAndEnabled && !c.IsTrigger && !c.Transform.IsChildOf(character.Transform)).ToList();
        if (solid.OfType<BoxCollider>().FirstOrDefault(b => DistanceTo(b, from) < NearClearance) is { } brushed)
            return $"camera at {from} brushes {brushed.GameObject.Name}";
        var hit = solid
            .Select(c => (c.GameObject.Name, Distance: c.Raycast(ray)))
            .Where(h => h.Distance < length)
            .OrderBy(h => h.Distance)
            .FirstOrDefault();
        return hit.Name == null ? null : $"{hit.Name} at {hit.Distance:0.00} of {length:0.00} from the camera at {from}";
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
