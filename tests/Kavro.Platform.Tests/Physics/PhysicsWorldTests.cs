/*
 * Runs small scenes on a headless host to check falling, resting, contact callbacks, triggers,
 * raycasts and moved static colliders. Floor and Ball build the usual scene: a collider without a
 * Rigidbody stays put, one with it falls. ContactLog turns the callbacks of its object into text
 * lines, which a test compares as a whole list, order included. The simulation moves on through
 * host.Advance in seconds or host.Step in frames.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    private sealed class ContactLog : Component
    {
        public List<string> Lines { get; } = [];
        protected internal override void OnCollisionEnter(Contact c) => Lines.Add("enter " + c.Other.Name);
        protected internal override void OnCollisionExit(Contact c) => Lines.Add("exit " + c.Other.Name);
        protected internal override void OnTriggerEnter(Contact c) => Lines.Add("trigger-enter " + c.Other.Name);
        protected internal override void OnTriggerExit(Contact c) => Lines.Add("trigger-exit " + c.Other.Name);
    }

    private readonly HeadlessHost host = new();

    private GameObject Floor()
    {
        var floor = host.Engine.Scenes.Active.Create("Floor");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0; a ball of
        // radius 0.25 then rests with its centre near 0.25, the middle of the 0.2 to 0.3 range.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        return floor;
    }

    private GameObject Ball(Vector3 at)
    {
        var ball = host.Engine.Scenes.Active.Create("Ball");
        ball.Transform.Position = at;
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        ball.AddComponent<Rigidbody>();
        return ball;
    }

    [Fact]
    public void DynamicBody_FallsOnAStaticBox_AndRestsOnIt()
    {
        Floor();
        var ball = Ball(new Vector3(0, 2, 0));
        host.Advance(0.3f);
        Assert.True(ball.Transform.Position.Y < 1.8f, $"the ball falls, at {ball.Transform.Position}");
        host.Advance(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Contacts_BeginAndEndInPairs_OnBothObjects()
    {
        var floorLog = Floor().AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0, 1, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        host.Advance(2f);
        // The floor has no Rigidbody, yet it hears of the contact too. A single line after 2 s
        // shows that a resting contact is not reported as new enters.
        Assert.Equal(["enter Ball"], floorLog.Lines);
        Assert.Equal(["enter Floor"], ballLog.Lines);

        // Lifted by code: the body is placed again and the contact ends.
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        ball.Transform.Position = new Vector3(0, 3, 0);
        host.Advance(0.1f);
        Assert.Equal(["enter Ball", "exit Ball"], floorLog.Lines);
        Assert.Equal(["enter Floor", "exit Floor"], ballLog.Lines);
    }

    [Fact]
    public void Trigger_ReportsEnterAndExit_ButLetsTheBodyThrough()
    {
        Floor();
        var zone = host.Engine.Scenes.Active.Create("Zone");
        zone.Transform.Position = new Vector3(0, 1.5f, 0);
        // Half a unit high around y = 1.5, the zone spans 1.25 to 1.75, so a ball falling from 3
        // enters it, leaves it and only then meets the floor.
        zone.AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 2), IsTrigger = true });
        var ball = Ball(new Vector3(0, 3, 0));
        var log = ball.AddComponent<ContactLog>();
        host.Advance(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(["trigger-enter Zone", "trigger-exit Zone", "enter Floor"], log.Lines);
    }

    [Fact]
    public void DisablingACollider_EndsItsContacts()
    {
        var floor = Floor();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();
        host.Advance(1f);
        floor.SetActive(false);
        // No step runs after SetActive, so the exit has to be reported within that call.
        Assert.Equal(["enter Floor", "exit Floor"], log.Lines);
    }

    [Fact]
    public void Raycast_HitsOnlyTheLayersOfTheMask()
    {
        var near = host.Engine.Scenes.Active.Create("Near");
        near.Transform.Position = new Vector3(0, 0, 3);
        near.AddComponent(new BoxCollider());
        var far = host.Engine.Scenes.Active.Create("Far");
        far.Transform.Position = new Vector3(0, 0, 6);
        far.Layer = LayerMask.NameToLayer("Slap");
        far.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2 });

        var world = PhysicsWorld.Of(host.Engine);
        host.Step();
        var any = world.Raycast(Vector3.Zero, Vector3.UnitZ, 10, LayerMask.Everything);
        Assert.Equal("Near", any?.Collider.GameObject.Name);
        // The near box's front face is at 3 - 0.5 = 2.5, half the default box size before its
        // centre.
        Assert.Equal(2.5f, any!.Value.Distance, 3);

        var slap = world.Raycast(Vector3.Zero, Vector3.UnitZ, 10, LayerMask.GetMask("Slap"));
        Assert.Equal("Far", slap?.Collider.GameObject.Name);
        // The mask skips the nearer box; the capsule's side is at 6 - 0.3 = 5.7, which is also why
        // the cast limited to 5 finds nothing.
        Assert.Equal(5.7f, slap!.Value.Distance, 3);
        Assert.Null(world.Raycast(Vector3.Zero, Vector3.UnitZ, 5, LayerMask.GetMask("Slap")));
    }

    [Fact]
    public void StaticCollider_HoldsABody_AndFollowsItsObjectWhenMoved()
    {
        var ground = host.Engine.Scenes.Active.Create("Ground");
        // Center lowers the box by 0.1, half its height, so the top face lies at the object's own
        // origin, y = 0.
        ground.AddComponent(new BoxCollider { Center = new Vector3(0, -0.1f, 0), Size = new Vector3(10, 0.2f, 10) });
        var ball = Ball(new Vector3(0, 1, 0));
        host.Advance(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);

        // Moving the transform alone must carry the static collider along; if its old place still
        // held the ball, Y would stay near 0.25.
        ground.Transform.Position = new Vector3(0, -20, 0);
        host.Advance(0.5f);
        Assert.True(ball.Transform.Position.Y < 0, "the ground moved away and the ball falls");
    }
}
