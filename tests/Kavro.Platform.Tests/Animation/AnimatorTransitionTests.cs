/*
 * Checks when an Animator leaves one state for another: by parameter conditions, after an exit
 * time, and with a fade. Locomotion builds the Idle, Walk and Sprint graph that two of the tests
 * share. Each test sets parameters, steps the rig in 0.1 s frames and reads the current state's
 * name or the arm's x.
 */
using Kavro.Platform.Animation;

namespace Kavro.Platform.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Each clip holds the arm still at its own x, 0, 5 or 9, so the position tells which state is
    /// posing it. The layer is returned so that a test can change a transition before stepping.
    /// </summary>
    private static (AnimatorRig Rig, AnimatorControllerLayer Layer) Locomotion()
    {
        var controller = new AnimatorController().AddFloat("Speed").AddBool("isSprinting");
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", AnimatorRig.MoveArm("Idle", 0, 0), loop: true);
        var walk = layer.AddState("Walk", AnimatorRig.MoveArm("Walk", 5, 5), loop: true);
        var sprint = layer.AddState("Sprint", AnimatorRig.MoveArm("Sprint", 9, 9), loop: true);
        idle.AddTransition("Walk", duration: 0).When("Speed", AnimatorConditionMode.Greater, 0.1f);
        walk.AddTransition("Idle", duration: 0).When("Speed", AnimatorConditionMode.Less, 0.1f);
        walk.AddTransition("Sprint", duration: 0).When("isSprinting", AnimatorConditionMode.If);
        sprint.AddTransition("Walk", duration: 0).When("isSprinting", AnimatorConditionMode.IfNot);
        return (new AnimatorRig(controller), layer);
    }

    private static string Current(AnimatorRig rig) => rig.Animator.GetCurrentStateInfo(0).Name;

    [Fact]
    public void Parameters_ChangeState_ThroughConditions()
    {
        var (rig, _) = Locomotion();
        rig.Step();
        Assert.Equal("Idle", Current(rig));

        rig.Animator.SetFloat("Speed", 0.5f);
        rig.Step();
        Assert.Equal("Walk", Current(rig));

        rig.Animator.SetBool("isSprinting", true);
        rig.Step(2);
        Assert.Equal("Sprint", Current(rig));
        Assert.Equal(9f, rig.ArmX, 3);

        rig.Animator.SetBool("isSprinting", false);
        rig.Animator.SetFloat("Speed", 0f);
        // Sprint has no transition to Idle and has to pass through Walk, so the way back needs
        // more than one change of state.
        rig.Step(3);
        Assert.Equal("Idle", Current(rig));
    }

    [Fact]
    public void ExitTime_WaitsForTheSourceState()
    {
        var controller = new AnimatorController().AddBool("Go");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Wave", AnimatorRig.MoveArm("Wave", 0, 1), loop: true)
            .AddTransition("Rest", duration: 0, exitTime: 0.75f).When("Go", AnimatorConditionMode.If);
        layer.AddState("Rest");
        var rig = new AnimatorRig(controller);
        rig.Animator.SetBool("Go", true);

        // Go is already true, but seven frames only reach 0.7 of the clip, short of the exit time
        // of 0.75. The eighth reaches 0.8 and lets the transition go.
        rig.Step(7);
        Assert.Equal("Wave", Current(rig));
        rig.Step();
        Assert.Equal("Rest", Current(rig));
    }

    [Fact]
    public void TransitionWithDuration_CrossFadesIntoDestination()
    {
        var (rig, layer) = Locomotion();
        // Idle's only transition leads to Walk; the longer duration is set before the first step.
        layer.FindState("Idle")!.Transitions[0].Duration = 0.4f;
        rig.Step();
        rig.Animator.SetFloat("Speed", 1f);
        rig.Step();  // the transition starts
        // Two frames are 0.2 s of the 0.4 s fade, so x is halfway between 0 and 5. Two more
        // complete it.
        rig.Step(2);

        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(2.5f, rig.ArmX, 3);
        rig.Step(2);
        Assert.Equal("Walk", Current(rig));
        Assert.Equal(5f, rig.ArmX, 3);
    }
}
