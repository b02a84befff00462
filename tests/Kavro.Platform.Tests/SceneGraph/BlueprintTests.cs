/*
 * Checks that a Blueprint is a reusable plan: Build lays its children, components and settings
 * onto an existing object and can do so repeatedly. Each test builds one plan onto two objects and
 * makes sure that the results share nothing. With takes a factory and Wire a callback, so both can
 * work afresh for each tree.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.SceneGraph;

public class BlueprintTests
{
    [Fact]
    public void Build_Twice_MakesTwoIndependentTreesWithTheLaidOutNamesTagsPlacesAndComponents()
    {
        var plan = new Blueprint("Place");
        var door = plan.AddChild("Props").AddChild("Door");
        door.Tag = "Door";
        door.LocalPosition = new Vector3(1, 0, 2);
        door.LocalEulerAngles = new Vector3(0, 270, 0);
        // A factory rather than a finished collider, since each built tree needs an instance of
        // its own.
        door.With(() => new BoxCollider { Size = new Vector3(1, 2, 0.5f), IsTrigger = true });
        plan.AddChild("Tour").Active = false;

        var engine = new Engine();
        var first = engine.Scenes.Active.Create("First");
        var second = engine.Scenes.Active.Create("Second");
        plan.Build(first);
        plan.Build(second);

        var (a, b) = (first.Find("Props/Door")!, second.Find("Props/Door")!);
        Assert.Equal("Door", a.Tag);
        // Position equals the local place laid out above because the objects over the door all sit
        // at the origin.
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.Equal(270f, a.Transform.EulerAngles.Y);
        Assert.NotSame(a.GetComponent<BoxCollider>(), b.GetComponent<BoxCollider>());
        Assert.True(b.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(first.Find("Tour")!.ActiveSelf);
        // Build keeps the target's own name, so the plan's name "Place" does not replace it.
        Assert.Equal("First", first.Name);
    }

    private sealed class Holder : Component
    {
        public GameObject? Wheel;
    }

    [Fact]
    public void Wire_RunsOnEveryBuiltTree_WithItsOwnChildrenInPlace()
    {
        var plan = new Blueprint("Car");
        plan.With(() => new Holder());
        plan.AddChild("Wheel");
        // The callback gets the root of the tree just built. It must run after the components and
        // children exist, or GetComponent and Find would come back empty.
        plan.Wire(car => car.GetComponent<Holder>()!.Wheel = car.Find("Wheel"));

        var engine = new Engine();
        var first = engine.Scenes.Active.Create("First");
        var second = engine.Scenes.Active.Create("Second");
        plan.Build(first);
        plan.Build(second);

        // Checked after both builds, so wiring the second tree must not have redirected the first.
        Assert.Same(first.Find("Wheel"), first.GetComponent<Holder>()!.Wheel);
        Assert.Same(second.Find("Wheel"), second.GetComponent<Holder>()!.Wheel);
    }
}
