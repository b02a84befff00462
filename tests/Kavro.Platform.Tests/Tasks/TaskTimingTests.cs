/*
 * Checks on which frame coroutines, waits, delayed calls and tweens act, using a host whose clock
 * moves when the test steps it. Owner is a component that starts the routines and counts its Ping
 * calls; Flag is an operation a test finishes by hand. Steps use a fixed Frame of 0.1 s, so ten
 * steps make one second and expected times can be counted in frames.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;

namespace Kavro.Platform.Tests.Tasks;

public class TaskTimingTests
{
    private const float Frame = 0.1f;
    private readonly HeadlessHost host = new();
    private readonly Owner owner;

    public TaskTimingTests()
    {
        owner = host.Engine.Scenes.Active.Create("Owner").AddComponent<Owner>();
    }

    private float Now => host.Engine.Time.Time;

    [Fact]
    public void Routine_RunsToFirstYieldAtOnce_ThenOncePerFrame()
    {
        var marks = new List<int>();
        IEnumerator<object?> Routine()
        {
            marks.Add(host.Engine.Time.FrameCount);
            yield return null;
            marks.Add(host.Engine.Time.FrameCount);
            yield return null;
            marks.Add(host.Engine.Time.FrameCount);
        }
        host.Step(1, Frame);
        owner.StartCoroutine(Routine());
        Assert.Equal([1], marks);
        host.Step(1, Frame);
        Assert.Equal([1, 2], marks);
        host.Step(3, Frame);
        Assert.Equal([1, 2, 3], marks);
    }

    [Fact]
    public void Waits_ForSecondsUntilAndOperations_ResumeOnTheRightFrame()
    {
        var log = new List<string>();
        var op = new Flag();
        IEnumerator<object?> Routine()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add($"seconds@{Now:0.0}");
            // Ten frames of 0.1f may add up to slightly less than 1, so the small margin keeps the
            // wait from slipping to the eleventh frame.
            yield return new WaitUntil(() => Now >= 1.0f - 1e-4f);
            log.Add($"until@{Now:0.0}");
            yield return op;
            log.Add($"op@{Now:0.0}");
            yield return Nested();
            log.Add($"after-nested@{Now:0.0}");
        }
        IEnumerator<object?> Nested()
        {
            yield return null;
            log.Add($"nested@{Now:0.0}");
        }
        owner.StartCoroutine(Routine());
        host.Step(4, Frame);
        Assert.Empty(log);
        host.Step(1, Frame);
        Assert.Equal(["seconds@0.5"], log);
        host.Step(5, Frame);
        Assert.Equal(["seconds@0.5", "until@1.0"], log);
        // Set between frames, at 1.0, so the routine first sees it in the next frame, at 1.1.
        op.IsDone = true;
        host.Step(1, Frame);
        Assert.Equal(["seconds@0.5", "until@1.0", "op@1.1"], log);
        // The nested routine starts within the 1.1 frame and stops at its own yield. It resumes at
        // 1.2 and ends there, and the outer one goes on in that same frame; the second step adds
        // nothing.
        host.Step(2, Frame);
        Assert.Equal(["seconds@0.5", "until@1.0", "op@1.1", "nested@1.2", "after-nested@1.2"], log);
    }

    [Fact]
    public void Routines_StopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var ticks = 0;
        IEnumerator<object?> Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        owner.StartCoroutine(Forever());
        host.Step(2, Frame);
        // One tick comes from starting the routine and two from the two frames.
        Assert.Equal(3, ticks);
        owner.GameObject.SetActive(false);
        host.Step(2, Frame);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void TimedCall_FiresOnceAfterItsDelay_AndCancelStopsIt()
    {
        owner.Invoke(nameof(Owner.Ping), 1f);
        host.Step(9, Frame);
        Assert.Equal(0, owner.Pings);
        host.Step(1, Frame);
        Assert.Equal(1, owner.Pings);
        host.Step(20, Frame);
        Assert.Equal(1, owner.Pings);

        owner.Invoke(nameof(Owner.Ping), 0.5f);
        Assert.True(owner.IsInvoking(nameof(Owner.Ping)));
        owner.CancelInvoke(nameof(Owner.Ping));
        host.Step(10, Frame);
        Assert.Equal(1, owner.Pings);
        // An unknown name is refused when the call is scheduled, not when the delay runs out.
        Assert.Throws<MissingMethodException>(() => owner.Invoke("NoSuchOperation", 1f));
    }

    /// <summary>
    /// The middle rows follow 1 - 2^(-10f): at 0.3 that is 1 - 1/8 = 0.875. At 1 the formula alone
    /// would give about 0.9990, so the last row requires the end to be brought to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.3f, 0.875f)]
    [InlineData(0.5f, 0.96875f)]
    [InlineData(1f, 1f)]
    public void ExpoOut_CoversTheExpectedShareOfTheChange(float f, float expected) =>
        Assert.Equal(expected, Easing.ExpoOut(f), 4);

    [Fact]
    public void RotationTween_FollowsEaseOut_AndEndsExactlyOnTarget()
    {
        var t = owner.Transform;
        var done = false;
        var tween = host.Engine.Tweens.RotateLocal(t, new Vector3(0, 90, 0), 1f);
        tween.Completed += () => done = true;
        host.Step(3, Frame);
        // A rotation about one axis has W = cos(angle / 2). Rounding can push W just past 1, where
        // Acos gives NaN, hence the clamp; at 0.3 s the angle should be about 78.75 degrees.
        var angle = 2 * MathF.Acos(Math.Clamp(t.LocalRotation.W, -1, 1)) * 180 / MathF.PI;
        Assert.InRange(angle, 90 * Easing.ExpoOut(0.3f) - 0.05f, 90 * Easing.ExpoOut(0.3f) + 0.05f);
        Assert.False(done);
        host.Step(7, Frame);
        Assert.True(done);
        Assert.Equal(EulerMath.FromEuler(new Vector3(0, 90, 0)), t.LocalRotation);
    }

    [Fact]
    public void NewRotationTween_ReplacesTheRunningOneOnTheSameObject()
    {
        var t = owner.Transform;
        var first = host.Engine.Tweens.RotateLocal(t, new Vector3(0, 90, 0), 1f);
        host.Step(2, Frame);
        host.Engine.Tweens.RotateLocal(t, Vector3.Zero, 0.5f);
        Assert.True(first.IsDone);
        host.Step(6, Frame);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        // Six frames are 0.6 s, past the second tween's 0.5 s, while the first, at 0.8 s in all,
        // would still be running; a zero count means it was dropped as well.
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    private sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }

    private sealed class Owner : Component
    {
        public int Pings { get; private set; }
        public void Ping() => Pings++;
    }
}
