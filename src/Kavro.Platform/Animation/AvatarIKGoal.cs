namespace Kavro.Platform.Animation;

/// <summary>The end of a limb that inverse kinematics can place.</summary>
public enum AvatarIKGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}
