using System.Numerics;
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Shooting;

/// <summary>A bare stage for the director's tests: a floor, spawn points in a row, "PickTarget", a tour of a
/// given length, off to the left of the row (-X) a seat and a door of each kind, well behind the row (-Z)
/// a crate and the ringing phone, and far off a seat without "Look" and a pickable without a box.</summary>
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
        var pickables = root.AddChild("PickTarget");
        Pickable(pickables, "Crate", new Vector3(-3, 0.15f, -6));
        var phone = Pickable(pickables, "Phone", new Vector3(6, 0.05f, -6));
        phone.AddChild("Display").AddComponent<MeshRenderer>().GameObject.AddComponent(new AudioSource { loop = true });
        phone.AddComponent<Phone>();
        Trigger(root, "BrokenSeat", "ShitTarget", new Vector3(10, 0.5f, 10), 0).AddChild("Pos");
        pickables.AddChild("Loose").Tag = "PickTarget";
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

    /// <summary>A small solid box with a reach trigger round it, as the scene's pickable objects have.</summary>
    private static GameObject Pickable(GameObject parent, string name, Vector3 at)
    {
        var item = parent.AddChild(name);
        item.Tag = "PickTarget";
        item.Transform.LocalPosition = at;
        item.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.1f, 0.2f) });
        item.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.7f, 1.4f), IsTrigger = true });
        return item;
    }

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
