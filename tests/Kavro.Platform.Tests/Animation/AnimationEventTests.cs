/*
 * Checks when clip events fire, in what order and with which arguments, and what happens when a
 * handler changes the animator's own state. Build makes a rig whose clip sits beside an empty Idle
 * state, and a Receiver on the animated body records the calls. Tests start the clip with Play,
 * step frames of known length and compare the record. The last parts cover completion,
 * deactivation from within an event and switching state half-way through a frame.
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Events find these methods by name on the animated body. The argument is part of each entry,
    /// so one comparison covers order, count and conversion.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();
        public void objPicked(string type) => Calls.Add("objPicked " + type);
        public void changeCameraToDeff(int camType) => Calls.Add("cam " + camType);
        public void lean(float amount) => Calls.Add("lean " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void dropObject() => Calls.Add("dropObject");
        public void onClosePupup()
        {
            Calls.Add("onClosePupup");
            // Switches off the animated object from inside the event, while the animator is still
            // working on that frame.
            GameObject.SetActive(false);
        }
    }

    private static (AnimatorRig Rig, Receiver Receiver) Build(AnimationClip clip, bool loop = false)
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base Layer");
        // The first state added is the default, so the clip under test does not run or fire
        // anything until Play is called.
        layer.AddState("Idle");
        layer.AddState(clip.Name, clip, loop);
        var rig = new AnimatorRig(controller);
        return (rig, rig.Body.AddComponent<Receiver>());
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]  // one frame jumps past the event
    public void Event_FiresOnceAtItsTime(float frame)
    {
        var clip = new AnimationClip("PickPhone", 1f).AddEvent(0.45f, "objPicked", "phone");
        var (rig, receiver) = Build(clip);
        rig.Animator.Play("PickPhone");

        // The clip lasts 1 s, so normalized time equals seconds. With frames of 0.1 the loop stops
        // at 0.4, with 0.3 it stops at 0.3, and the next frame crosses 0.45. The ten frames after
        // it run past the clip's end, where a second firing would show.
        while (rig.Animator.GetCurrentStateInfo(0).NormalizedTime + frame < 0.45f)
        {
            rig.Host.Step(1, frame);
            Assert.Empty(receiver.Calls);
        }
        rig.Host.Step(10, frame);
        Assert.Equal(["objPicked phone"], receiver.Calls);
    }

    [Fact]
    public void Event_InLoopingState_FiresOncePerCycle()
    {
        var clip = new AnimationClip("Pace", 0.5f).AddEvent(0.25f, "dropObject");
        var (rig, receiver) = Build(clip, loop: true);
        rig.Animator.Play("Pace");
        rig.Animator.Speed = 3;   // 0.3 s of state time a frame: several cycles, some frames skip a whole half cycle
        // The event falls due at 0.25, 0.75 and so on up to 2.75, so the last one belongs to the
        // final frame, from 2.7 to 3.0.
        rig.Step(10);             // 3 s = 6 cycles

        Assert.Equal(6, receiver.Calls.Count);
    }

    [Fact]
    public void Events_AtStartAndEnd_FireWithConvertedArguments()
    {
        // The event at 0 must not be missed although no time precedes it, and the two at 0.5 share
        // the clip's last moment, so they must keep the order they were added in. The 2.0f goes to
        // an int parameter and has to arrive as 2.
        var clip = new AnimationClip("Reach", 0.5f)
            .AddEvent(0f, "changeCameraToDeff", 1)
            .AddEvent(0.5f, "lean", 0.25f)
            .AddEvent(0.5f, "changeCameraToDeff", 2.0f);
        var (rig, receiver) = Build(clip);
        rig.Animator.Play("Reach");
        rig.Step(8);

        Assert.Equal(["cam 1", "lean 0.25", "cam 2"], receiver.Calls);
    }

    [Fact]
    public void EventWithoutReceiver_IsLoggedAndPlaybackGoesOn()
    {
        var clip = AnimatorRig.MoveArm("Wave", 0, 10).AddEvent(0.2f, "noSuchOperation");
        var (rig, _) = Build(clip);
        rig.Animator.Play("Wave");
        // Five frames pass the event at 0.2 and reach 0.5 s, where the move from 0 to 10 stands at
        // 5.
        rig.Step(5);

        Assert.Contains(rig.Host.Engine.Log.Recent, l => l.Contains("noSuchOperation"));
        Assert.Equal(5f, rig.ArmX, 3);
    }

    [Fact]
    public void ClosePopup_AtItsEnd_DeactivatesAndReopensAtDefaultPose()
    {
        var close = new AnimationClip("closePopup", 0.3f)
            .AnimateScale("", new(0, Vector3.One), new(0.3f, Vector3.Zero))
            .AddEvent(0.3f, "onClosePupup");
        var (rig, receiver) = Build(close);
        var completed = new List<string>();
        rig.Animator.StateCompleted += info => completed.Add(info.Name);
        rig.Step();

        rig.Animator.Play("closePopup");
        rig.Step(2);
        Assert.True(rig.Body.ActiveSelf);
        // The third frame reaches 0.3 s. The event deactivates the body, yet StateCompleted must
        // still be raised for the state that ended.
        rig.Step();
        Assert.False(rig.Body.ActiveSelf);
        Assert.Equal(["onClosePupup"], receiver.Calls);
        Assert.Equal(["closePopup"], completed);

        // Reactivation returns to Idle, which has no scale curve, so the scale goes from zero back
        // to its default. Three frames would be enough to replay the whole clip, so a single
        // recorded call shows that it did not restart.
        rig.Body.SetActive(true);
        rig.Step(3);
        Assert.Equal(Vector3.One, rig.Body.Transform.LocalScale);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void NonLoopingState_EndsOnce_AndHoldsItsLastPose()
    {
        var (rig, _) = Build(AnimatorRig.MoveArm("hi", 0, 3, length: 0.5f));
        var completed = 0;
        rig.Animator.StateCompleted += _ => completed++;
        rig.Animator.Play("hi");
        // 1.2 s for a 0.5 s clip leaves several frames after the end in which a repeated
        // completion would show.
        rig.Step(12);

        var info = rig.Animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("hi"));
        Assert.True(info.NormalizedTime >= 1f);
        Assert.Equal(3f, rig.ArmX, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void EventPlayingAnotherState_StopsTheRestOfTheOldStatesEvents()
    {
        var clip = new AnimationClip("PickPhone", 1f)
            .AddEvent(0.2f, "objPicked", "phone")
            .AddEvent(0.3f, "dropObject");
        var (rig, receiver) = Build(clip);
        var switcher = rig.Body.AddComponent<Switcher>();
        // Added last but timed between the other two, so it fires second only if events run by
        // time and not by order of adding.
        clip.AddEvent(0.25f, "phonePicked");
        rig.Animator.Play("PickPhone");
        // One frame of 0.3 s spans the three events. The switch to Idle at 0.25 must keep
        // dropObject at 0.3 from firing.
        rig.Host.Step(1, 0.3f);

        Assert.Equal(["objPicked phone"], receiver.Calls);
        Assert.True(switcher.Done);
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    private sealed class Switcher : Component
    {
        public bool Done { get; private set; }
        public void phonePicked()
        {
            Done = true;
            GameObject.GetComponent<Animator>()!.Play("Idle");
        }
    }
}
