/*
 * Checks how an Animator turns states, layers, blend trees and root motion into a pose over time.
 * Most tests build a controller, hand it to an AnimatorRig, start a state or set a parameter, step
 * the host in 0.1 s frames and read the arm's position or rotation. Clips are mostly 1 s long, so
 * a frame is a tenth of a clip and the expected numbers can be worked out by hand.
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Idle is added first and so is the default state; it has no clip. Swing takes the arm from x
    /// 0 to 10 and from yaw 0 to 90 in one second, so each frame adds 1 to x and 9 degrees to yaw.
    /// </summary>
    private static AnimatorController SwingController(bool loop)
    {
        var clip = AnimatorRig.MoveArm("Swing", 0, 10)
            .AnimateEuler("Arm", new(0, Vector3.Zero), new(1, new Vector3(0, 90, 0)));
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("Swing", clip, loop);
        return controller;
    }

    /// <summary>
    /// Fifteen frames are 1.5 s: without looping the pose stays at the clip's end. Twelve looped
    /// frames are 1.2 s, which wraps to 0.2 s and gives x 2 and yaw 18.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3f, 27f)]
    [InlineData(false, 5, 5f, 45f)]
    [InlineData(false, 15, 10f, 90f)]  // held at the end
    [InlineData(true, 12, 2f, 18f)]    // wrapped into the second cycle
    public void Play_AfterSteps_SamplesPoseAtStateTime(bool loop, int frames, float expectedX, float expectedYaw)
    {
        var rig = new AnimatorRig(SwingController(loop));
        rig.Animator.Play("Swing");
        rig.Step(frames);

        Assert.Equal(expectedX, rig.ArmX, 3);
        Assert.Equal(expectedYaw, rig.Arm.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Play_WithNormalizedTime_StartsPartWay()
    {
        var rig = new AnimatorRig(SwingController(false));
        // Starts at half the clip; the one frame that follows adds 0.1, so the time is 0.6 and x
        // is 6.
        rig.Animator.Play("Swing", 0, 0.5f);
        rig.Step();

        Assert.Equal(6f, rig.ArmX, 3);
        Assert.Equal(0.6f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void StateWithoutTheProperty_ReturnsItToTheDefaultPose()
    {
        var rig = new AnimatorRig(SwingController(false));
        // Set before the first step, so that -1 is the default pose. Idle has no position curve
        // and must bring this value back, neither leaving Swing's 5 nor going to 0.
        rig.Arm.Transform.LocalPosition = new Vector3(-1, 0, 0);
        rig.Animator.Play("Swing");
        rig.Step(5);
        rig.Animator.Play("Idle");
        rig.Step();

        Assert.Equal(-1f, rig.ArmX, 3);
    }

    [Fact]
    public void CrossFade_OfRotations_TurnsHalfWay()
    {
        var controller = new AnimatorController().AddBool("Turn");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("A", new AnimationClip("A", 1).AnimateEuler("Arm", new Keyframe<Vector3>(0, Vector3.Zero)), loop: true)
            .AddTransition("B", duration: 1f).When("Turn", AnimatorConditionMode.If);
        layer.AddState("B", new AnimationClip("B", 1).AnimateEuler("Arm", new Keyframe<Vector3>(0, new Vector3(0, 90, 0))), loop: true);
        var rig = new AnimatorRig(controller);
        // Lets A play a frame before the condition becomes true, so there is a running state to
        // fade from.
        rig.Step();
        rig.Animator.SetBool("Turn", true);
        rig.Step();  // the transition starts
        // Five frames are 0.5 s of the 1 s fade, halfway between yaw 0 and 90. Each clip has a
        // single key and holds its angle, so only the fade turns the arm.
        rig.Step(5);

        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(45f, rig.Arm.Transform.LocalEulerAngles.Y, 1);
    }

    /// <summary>
    /// The base layer holds x at 0 and the upper one at 10, so weight 0.5 gives 5 and weight 1
    /// gives 10. The scale is animated by the base layer alone and has to stay 2 at either weight.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void UpperLayer_OverridesOnlyItsOwnProperties_ByItsWeight(float weight, float expectedX)
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("Base",
            AnimatorRig.MoveArm("Base", 0, 0).AnimateScale("", new Keyframe<Vector3>(0, new Vector3(2))), loop: true);
        controller.AddLayer("Reactions", defaultWeight: weight).AddState("Reach", AnimatorRig.MoveArm("Reach", 10, 10), loop: true);
        var rig = new AnimatorRig(controller);
        rig.Step();

        Assert.Equal(expectedX, rig.ArmX, 3);
        Assert.Equal(new Vector3(2), rig.Body.Transform.LocalScale);
    }

    /// <summary>
    /// Speed 0.25 lies halfway between Idle at 0 and Walk at 0.5, so x is halfway between 0 and 4.
    /// Speed 2 is above the last threshold and gets Run's 8 unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.75f, 6f)]
    [InlineData(2f, 8f)]
    public void BlendTree_ParameterBetweenThresholds_BlendsNeighbours(float speed, float expectedX)
    {
        // The children are added out of threshold order, so the tree must not rely on the order of
        // the calls.
        var tree = new BlendTree("Speed")
            .Add(1f, AnimatorRig.MoveArm("Run", 8, 8))
            .Add(0f, AnimatorRig.MoveArm("Idle", 0, 0))
            .Add(0.5f, AnimatorRig.MoveArm("Walk", 4, 4));
        var controller = new AnimatorController().AddFloat("Speed");
        controller.AddLayer("Base Layer").AddState("Locomotion", tree, loop: true);
        var rig = new AnimatorRig(controller);
        rig.Animator.SetFloat("Speed", speed);
        rig.Step();

        Assert.Equal(expectedX, rig.ArmX, 3);
    }

    [Fact]
    public void RootMotion_Applied_MovesBodyAlongItsFacing()
    {
        var walk = new AnimationClip("Walk", 1) { RootVelocity = new Vector3(0, 0, 2) };
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("Walk", walk, loop: true);
        var rig = new AnimatorRig(controller);
        // Turned by 90 degrees so that a walk along the world's z axis, ignoring the facing, would
        // fail.
        rig.Body.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        rig.Animator.ApplyRootMotion = true;
        // Ten frames make one second, so a velocity of 2 moves the body 2 units from the origin.
        rig.Step(10);

        var expected = Vector3.Transform(new Vector3(0, 0, 2), rig.Body.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, rig.Body.Transform.Position) < 1e-3f, rig.Body.Transform.Position.ToString());
    }

    [Fact]
    public void Speed_Zero_FreezesAndDisabled_HoldsPose()
    {
        var rig = new AnimatorRig(SwingController(true));
        rig.Animator.Play("Swing");
        rig.Step(2);
        rig.Animator.Speed = 0;
        rig.Step(3);
        Assert.Equal(2f, rig.ArmX, 3);

        // At speed 2 a frame counts as 0.2 s, which takes x from the frozen 2 to 4.
        rig.Animator.Speed = 2;
        rig.Step();
        Assert.Equal(4f, rig.ArmX, 3);

        rig.Animator.Enabled = false;
        rig.Step(3);
        Assert.Equal(4f, rig.ArmX, 3);
    }

    [Fact]
    public void Reactivation_StartsAgainAtTheDefaultState()
    {
        var rig = new AnimatorRig(SwingController(false));
        rig.Animator.Play("Swing");
        rig.Step(3);
        rig.Body.SetActive(false);
        rig.Body.SetActive(true);

        // No step is needed after reactivation: the current state already reads Idle, though Swing
        // was playing.
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// An unknown name does not throw. The default state stays current and the log names the state
    /// that was asked for.
    /// </summary>
    [Fact]
    public void Play_UnknownState_KeepsStateAndLogs()
    {
        var rig = new AnimatorRig(SwingController(false));
        rig.Animator.Play("Dance");

        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Contains(rig.Host.Engine.Log.Recent, l => l.Contains("'Dance'"));
    }

    /// <summary>
    /// A name matches as the state alone or as layer, dot and state. Another layer's name in front,
    /// or nothing after the dot, must not match.
    /// </summary>
    [Theory]
    [InlineData("Sit", true)]
    [InlineData("Base Layer.Sit", true)]
    [InlineData("Reactions.Sit", false)]
    [InlineData("Base Layer.", false)]
    [InlineData("Stand", false)]
    public void IsName_MatchesShortAndFullName(string query, bool expected)
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("Sit");
        var rig = new AnimatorRig(controller);

        Assert.Equal(expected, rig.Animator.GetCurrentStateInfo(0).IsName(query));
    }
}
