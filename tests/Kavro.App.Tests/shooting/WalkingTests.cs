/*
 * Holds W in a one-character scene and samples the body and the right foot frame by frame. Walk
 * does the driving and returns the samples with the body's start and end; the tests derive speed,
 * the ratio of running to walking, and foot slide from them. The key is never released, so each
 * Walk needs a fresh scene.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.Platform.Input;

namespace Kavro.App.Tests.Shooting;

/// <summary>The active character walked by its joystick: the walk's root motion moves the body and the feet stay planted.</summary>
public sealed class WalkingTests : IDisposable
{
    private const string RightFoot = "Armature/Bone/Bone.009/Bone.010/Bone.011";
    private readonly ShootingHost scene = new(characters: 1);

    public void Dispose() => scene.Dispose();

    private (List<(Vector3 Foot, float Along)> Foot, Vector3 Start, Vector3 End) Walk(float seconds, float settle = 1.5f, bool sprint = false, bool together = false)
    {
        var d = scene.Director;
        d.enableorDisableTimelineAnimation(false);
        scene.Host.Advance(1f);
        // Held W pushes the on-screen stick fully forward; Shift pressed with it, or while walking, runs.
        scene.Host.Send(InputEvent.Press(Key.W));
        // This frame separates the two presses; without it W and Shift arrive in the same frame.
        if (!together) scene.Host.Step();
        if (sprint) scene.Host.Send(InputEvent.Press(Key.LeftShift));
        scene.Host.Advance(settle);
        var body = scene.Character(0).Transform;
        var foot = scene.Character(0).Find(RightFoot)!.Transform;
        // Taken after the settling time, so the start-up counts only when settle is 0.
        var start = body.Position;
        var samples = new List<(Vector3, float)>();
        for (var t = 0f; t < seconds; t += 1f / 60)
        {
            scene.Host.Step();
            // Along is the foot's offset from the body measured along its facing: positive in
            // front, negative behind.
            samples.Add((foot.Position, Vector3.Dot(foot.Position - body.Position, body.Forward)));
        }
        return (samples, start, body.Position);
    }

    [Fact]
    public void FullStick_WalksAtTheStrideSpeed_OnTheFloor()
    {
        var (_, start, end) = Walk(2f);
        Assert.Equal(1f, scene.Director.joystick!.Vertical);
        var travelled = Vector2.Distance(new(start.X, start.Z), new(end.X, end.Z));
        var stride = LocomotionClips.StrideSpeed(LocomotionClips.WalkCycle, LocomotionClips.WalkSwing);
        // Two seconds at stride speed, give or take 15 percent: a stride of 1.2 would allow 2.04
        // to 2.76.
        Assert.InRange(travelled, 2f * stride * 0.85f, 2f * stride * 1.15f);
        Assert.InRange(end.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShiftWithW_RunsAboutTwiceAsFarAsTheWalk(bool pressedTogether)
    {
        static float Travelled(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        var (_, walkStart, walkEnd) = Walk(2f, settle: 0f);
        // A second scene keeps the first one's held key and walked distance out of the run.
        using var running = new WalkingTests();
        var (_, runStart, runEnd) = running.Walk(2f, settle: 0f, sprint: true, together: pressedTogether);
        Assert.True(running.scene.Controller(0).isSprinting);
        Assert.InRange(Travelled(runStart, runEnd) / Travelled(walkStart, walkEnd), 1.8f, 2.6f);
    }

    [Fact]
    public void PlantedFoot_DoesNotSlide_WhileTheBodyWalksOn()
    {
        var (foot, _, _) = Walk(3f);
        // Stance: the foot sweeps backwards under the body; each run of such frames is one step on the ground.
        var runs = new List<List<Vector3>>();
        List<Vector3>? run = null;
        for (var i = 1; i < foot.Count; i++)
        {
            // Along values of 0.30, 0.25, 0.20, 0.22 put the second and third frames in one run,
            // which the fourth closes. A run still open when the samples end is dropped as
            // incomplete.
            if (foot[i].Along < foot[i - 1].Along) (run ??= []).Add(foot[i].Foot);
            else if (run != null) { runs.Add(run); run = null; }
        }
        var steps = runs.Where(r => r.Count >= 10).ToList();
        Assert.True(steps.Count >= 2, $"{steps.Count} steps on the ground");
        foreach (var step in steps)
        {
            // Cuts the frames where the foot lands and lifts; with at least 10 in a step, 6 or
            // more remain.
            var inner = step.Skip(2).SkipLast(2).ToList();
            // The widest gap between any two frames, so a slide out and back counts too.
            var drift = inner.Max(a => inner.Max(b => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z))));
            Assert.True(drift < 0.05f, $"the planted foot slid {drift:F3} over {inner.Count} frames");
        }
    }
}
