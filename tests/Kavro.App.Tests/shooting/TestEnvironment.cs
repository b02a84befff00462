using System.Numerics;
using Kavro.Platform.Cameras;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Tests.Shooting;

/// <summary>A bare stage for the director's tests: a floor, spawn points in a row, "PickTarget" and a tour of a given length.</summary>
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
        var timeline = root.AddChild("Tour").AddChild("Timeline");
        timeline.AddComponent(new TimelinePlayer
        {
            Keys = [new CameraKeyframe(0, new Vector3(0, 3, -6), Vector3.Zero), new CameraKeyframe(tourSeconds, new Vector3(3, 2, -4), Vector3.Zero)],
        });
        timeline.AddComponent(new VirtualCamera { Priority = 100 });
    };
}
