using System.Numerics;
using Kavro.Platform.Animation;

namespace Kavro.App.Art;

/// <summary>The body's bone paths and a short way to write keyframed clips for them (Euler degrees).</summary>
public static class BodyPose
{
    public const string Hips = "Armature/Bone";
    public const string Spine = Hips + "/Bone.020";
    public const string Chest = Spine + "/Bone.001";
    public const string Head = Chest + "/Bone.002";
    public const string RightArm = Spine + "/Bone.003/Bone.004";
    public const string RightForearm = RightArm + "/Bone.005";
    public const string LeftArm = Spine + "/Bone.006/Bone.007";
    public const string LeftForearm = LeftArm + "/Bone.008";
    public const string RightThigh = Hips + "/Bone.009";
    public const string RightShin = RightThigh + "/Bone.010";
    public const string LeftThigh = Hips + "/Bone.012";
    public const string LeftShin = LeftThigh + "/Bone.013";

    /// <summary>Arms hang a little away from the body at rest.</summary>
    public static readonly Vector3 RightArmRest = new(0, 0, 4), LeftArmRest = new(0, 0, -4);

    public static Vector3 HipsRest => BodyRig.RestPosition(BodyRig.Hips);

    /// <summary>A clip keying only the given bones; bones it leaves out keep their rest pose.</summary>
    public static AnimationClip Clip(string name, float length, params (string Bone, (float Time, Vector3 Euler)[] Keys)[] tracks)
    {
        var clip = new AnimationClip(name, length);
        foreach (var (bone, keys) in tracks) clip.AnimateEuler(bone, [.. keys.Select(k => new Keyframe<Vector3>(k.Time, k.Euler))]);
        return clip;
    }

    /// <summary>Adds the hips' offset from rest over time (down is negative).</summary>
    public static AnimationClip WithHips(this AnimationClip clip, params (float Time, float Lift)[] keys) =>
        clip.AnimatePosition(Hips, [.. keys.Select(k => new Keyframe<Vector3>(k.Time, HipsRest + new Vector3(0, k.Lift, 0)))]);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
