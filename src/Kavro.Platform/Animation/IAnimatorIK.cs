namespace Kavro.Platform.Animation;

/// <summary>
/// A component on the animator's object that sets inverse-kinematics goals each frame: called after
/// the pose is written, for every layer with <see cref="AnimatorControllerLayer.IKPass"/>; the
/// goals set there are solved right after and then cleared.
/// </summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(int layerIndex);
}
