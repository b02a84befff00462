/*
 * Each animator IK pass clears the right hand's and head's weights, then sets them again from the
 * current state. During a pick clip the hand eases towards rightHandObj while the head watches it;
 * otherwise the hand can stay at the phone reference, and an inactive character looks at
 * charectorLookAt. The picking methods steer this through ikActive and rightHandObj.
 */
using Kavro.Platform.Animation;

namespace Kavro.App.Shooting;

/// <summary>The right hand on a held or reached object, and the head towards what the character watches.</summary>
public partial class MainCharector : IAnimatorIK
{
    private float handWeightVelocity;

    public void OnAnimatorIK(int layerIndex)
    {
        var animator = charectorAnimatior;
        if (animator == null) return;
        // Goals keep their weights between frames, so every pass sets them.
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0);
        animator.SetLookAtWeight(0);
        if (!ikActive) return;
        var state = animator.GetCurrentStateInfo(0);
        if ((state.IsName("PickObject") || state.IsName("PickPhone")) && rightHandObj != null)
        {
            animator.SetLookAtWeight(1);
            animator.SetLookAtPosition(rightHandObj.Position);
            // The weight lives in the animator's "HandWeight" between passes. Scaling the time
            // step by 0.03 stretches the 0.1 s smoothing to roughly 3.3 s.
            var weight = Damping.SmoothDamp(animator.GetFloat("HandWeight"), 1, ref handWeightVelocity, 0.1f, Time.DeltaTime * 0.03f);
            animator.SetFloat("HandWeight", weight);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.Position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandObj.Rotation);
            return;
        }
        animator.SetFloat("HandWeight", 0);
        // phonePicked points rightHandObj at PhoneRef; a carried object has another name, so its
        // hand follows the clip.
        if (rightHandObj != null && rightHandObj.Name == "PhoneRef")
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1);
            animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.Position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandObj.Rotation);
        }
        if (charectorLookAt != null && !isActive)
        {
            animator.SetLookAtWeight(1);
            animator.SetLookAtPosition(charectorLookAt.Position);
        }
    }
}
