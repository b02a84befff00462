/*
 * Checks the steps that adjust a pose after the clips: hand IK, look-at and target matching. Arm
 * builds a two-bone arm and a head, registers them with the animator and adds ReachForTarget,
 * whose OnAnimatorIK sets goals and weights in each frame. Tests therefore set its properties
 * first, then step and read the bones' world positions. MatchTarget needs no bones and is tested
 * on a plain rig.
 */
using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Animation;

public class AnimatorIKTests
{
    private sealed class ReachForTarget : Component, IAnimatorIK
    {
        public Vector3 Target { get; set; }
        public float Weight { get; set; } = 1;
        public Vector3? LookAt { get; set; }
        public List<int> Layers { get; } = new();

        public void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, Target);
            // With LookAt left null no look-at is requested, so the hand tests do not turn the
            // head.
            if (LookAt is { } point)
            {
                animator.SetLookAtWeight(1);
                animator.SetLookAtPosition(point);
            }
        }
    }

    private static (AnimatorRig Rig, Transform Hand, Transform Head, ReachForTarget Reach) Arm()
    {
        var controller = new AnimatorController();
        // Only layer 0 has the pass; Upper, at index 1, goes without it so that a callback for the
        // wrong layer would show up in Layers.
        controller.AddLayer("Base Layer").IKPass = true;
        controller.Layers[0].AddState("Idle");
        controller.AddLayer("Upper");
        var rig = new AnimatorRig(controller);
        var upper = rig.Arm.Transform;
        var fore = rig.Arm.AddChild("Fore").Transform;
        fore.LocalPosition = new Vector3(1, 0, 0.05f);   // a slight bend gives the elbow its direction
        var hand = fore.GameObject.AddChild("Hand").Transform;
        // The two offsets cancel out, so the hand rests 2 units along X from the shoulder. Each
        // bone is about 1.001 long, which gives a full reach of about 2.0025.
        hand.LocalPosition = new Vector3(1, 0, -0.05f);
        var head = rig.Body.AddChild("Head").Transform;
        head.LocalPosition = new Vector3(0, 2, 0);
        rig.Animator.SetIKChain(AvatarIKGoal.RightHand, upper, fore, hand);
        rig.Animator.SetLookAtBone(head);
        return (rig, hand, head, rig.Body.AddComponent<ReachForTarget>());
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, -1.2f, 0.3f)]
    [InlineData(0f, 0f, 1.5f)]
    public void RightHand_ReachablePoint_IsReachedExactly(float x, float y, float z)
    {
        var (rig, hand, _, reach) = Arm();
        // The targets lie about 1.41, 1.33 and 1.5 from the shoulder at the origin, all within the
        // reach of 2.0025.
        reach.Target = new Vector3(x, y, z);
        rig.Step();

        Assert.True(Vector3.Distance(reach.Target, hand.Position) < 1e-3f, hand.Position.ToString());
    }

    [Fact]
    public void RightHand_PointOutOfReach_StretchesTowardsIt()
    {
        var (rig, hand, _, reach) = Arm();
        reach.Target = new Vector3(0, 5, 0);
        rig.Step();

        // The straightened arm ends at about 2.0025 on the line to the target; the tolerance of
        // 1e-2 covers the part beyond 2.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), hand.Position) < 1e-2f, hand.Position.ToString());
    }

    [Fact]
    public void IKStep_RunsOnlyForLayersWithThePass_AndWeightZeroLeavesTheArm()
    {
        var (rig, hand, _, reach) = Arm();
        var before = hand.Position;
        reach.Target = new Vector3(0, 1, 0);
        reach.Weight = 0;
        rig.Step(2);

        // Two frames give two entries, both for layer 0: weight 0 cancels the effect on the arm,
        // not the callback.
        Assert.Equal([0, 0], reach.Layers);
        Assert.True(Vector3.Distance(before, hand.Position) < 1e-5f);
    }

    [Fact]
    public void LookAt_TurnsTheHeadTowardsThePoint()
    {
        var (rig, _, head, reach) = Arm();
        // The point is level with the head at (0, 2, 0), so the direction to it is exactly +X.
        reach.LookAt = new Vector3(5, 2, 0);
        rig.Step();

        Assert.True(Vector3.Distance(Vector3.UnitX, head.Forward) < 1e-4f, head.Forward.ToString());
    }

    [Fact]
    public void MatchTarget_ArrivesAtTheEndTime_AlongTheWeightedAxes()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("Sit", new AnimationClip("Sit", 1f));
        var rig = new AnimatorRig(controller);
        rig.Step();   // 0.1
        // The window from 0.2 to 0.6 is in normalized time, which equals seconds for this 1 s
        // clip. The mask (1, 0, 1) leaves Y alone, so the 8 has no effect: half-way gives (2, 0,
        // 1) and the end (4, 0, 2).
        rig.Animator.MatchTarget(new Vector3(4, 8, 2), Quaternion.Identity, new Vector3(1, 0, 1), 0, 0.2f, 0.6f);

        rig.Step();   // 0.2: nothing yet
        Assert.Equal(Vector3.Zero, rig.Body.Transform.Position);
        rig.Step(2);  // 0.4: half-way
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), rig.Body.Transform.Position) < 1e-3f, rig.Body.Transform.Position.ToString());
        Assert.True(rig.Animator.IsMatchingTarget);
        rig.Step(3);  // 0.7: arrived
        Assert.True(Vector3.Distance(new Vector3(4, 0, 2), rig.Body.Transform.Position) < 1e-3f, rig.Body.Transform.Position.ToString());
        Assert.False(rig.Animator.IsMatchingTarget);

        // The state stands at 0.7, past the window's end at 0.6, so this request must not start a
        // match.
        rig.Animator.MatchTarget(new Vector3(9, 9, 9), Quaternion.Identity, Vector3.One, 0, 0.2f, 0.6f);
        Assert.False(rig.Animator.IsMatchingTarget);
    }
}
