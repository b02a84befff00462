using System.Numerics;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Shooting;

/// <summary>A bare stage for the director's tests: a floor, spawn points in a row, "PickTarget", a tour of a
/// given length, and off to the left of the row (-X) a seat and a door of each kind.</summary>
public static class TestEnvironment
{
    public static Action<GameObject> Builder(int spawnPoints = 10, float tourSeconds = 12f) => root =>
    {
        var floor = root.AddChild("Floor");
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(30, 1, 30) });
        var spawns = root.AddChild("Position");
        for (var i = 0; i < spawnPoints; i++)
            spawns.AddChild("P" + i).Transform.LocalPosition = new Vector3(1.5f * i, 0, 0);
        root.AddChild("PickTarget");
        var seat = Trigger(root, "Seat", "ShitTarget", new Vector3(-2.5f, 0.5f, 0), 0);
        seat.AddChild("Pos").Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        seat.AddChild("Look").Transform.LocalPosition = new Vector3(0, -0.5f, -1f);
        Trigger(root, "DoorA", "Door", new Vector3(-6f, 0, 3), 270);
        Trigger(root, "DoorB", "Door", new Vector3(-9f, 0, 3), 0);
        var timeline = root.AddChild("Tour").AddChild("Timeline");
        timeline.AddComponent(new TimelinePlayer
        {
            Keys = [new CameraKeyframe(0, new Vector3(0, 3, -6), Vector3.Zero), new CameraKeyframe(tourSeconds, new Vector3(3, 2, -4), Vector3.Zero)],
        });
        timeline.AddComponent(new VirtualCamera { Priority = 100 });
    };

    private static GameObject Trigger(GameObject root, string name, string tag, Vector3 at, float yaw)
    {
        var thing = root.AddChild(name);
        thing.Tag = tag;
        thing.Transform.LocalPosition = at;
        thing.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        thing.AddComponent(new BoxCollider { Center = new Vector3(0, 0.5f, 0), Size = Vector3.One, IsTrigger = true });
        return thing;
    }
}
