/*
 * Lets a Follow component walk from the origin to a target behind a wall and watches its position
 * on the way. Reaching the target is not enough: the path must also stay out of the wall.
 */
using System.Numerics;
using Kavro.App.Shooting;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;

namespace Kavro.App.Tests.Shooting;

public sealed class FollowTests
{
    [Fact]
    public void Follower_WalksRoundAWallToItsTarget_NeverThroughIt()
    {
        var host = new HeadlessHost();
        var scene = host.Engine.Scenes.Active;
        var wall = scene.Create("Wall");
        wall.Transform.Position = new Vector3(0, 0.5f, 2);
        // Centred at z = 2, the wall covers x from -1.5 to 1.5 and z from 1.9 to 2.1, right across
        // the straight line to the target.
        wall.AddComponent(new BoxCollider { Size = new Vector3(3, 1, 0.2f) });
        var target = scene.Create("Target");
        target.Transform.Position = new Vector3(0, 0, 4);
        var follower = scene.Create("Follower");
        var follow = follower.AddComponent(new Follow { target = target.Transform });

        var crossedInside = false;
        host.RunUntil(() =>
        {
            var p = follower.Transform.Position;
            // Sampled at every evaluation and kept once true, so even a brief crossing fails the
            // test.
            crossedInside |= MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z - 2) < 0.1f;
            return Vector3.Distance(p, target.Transform.Position) <= follow.stoppingDistance + 0.05f;
        }, maxSeconds: 20);

        Assert.True(Vector3.Distance(follower.Transform.Position, target.Transform.Position) <= follow.stoppingDistance + 0.05f,
            $"stopped at {follower.Transform.Position}");
        Assert.False(crossedInside, "it walked through the wall");
    }
}
