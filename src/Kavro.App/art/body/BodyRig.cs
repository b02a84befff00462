using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Art;

/// <summary>The character's bone chain under "Armature", in rest pose (no rotations), with the
/// character facing +Z and its right side on +X. Body meshes are modelled in body space and
/// follow these bones through their bind poses.</summary>
public static class BodyRig
{
    public const int Hips = 0, Spine = 1, Chest = 2, Head = 3, HeadEnd = 4;
    public const int RightShoulder = 5, RightUpperArm = 6, RightForearm = 7, RightHand = 8, RightHandEnd = 9;
    public const int LeftShoulder = 10, LeftUpperArm = 11, LeftForearm = 12, LeftHand = 13, LeftHandEnd = 14;
    public const int RightThigh = 15, RightShin = 16, RightFoot = 17, LeftThigh = 18, LeftShin = 19, LeftFoot = 20;

    /// <summary>Name, parent bone (-1: the armature) and rest position in body space.</summary>
    private static readonly (string Name, int Parent, Vector3 Position)[] Bones =
    [
        ("Bone", -1, new(0, 0.40f, 0)),
        ("Bone.020", Hips, new(0, 0.50f, 0)),
        ("Bone.001", Spine, new(0, 0.66f, 0)),
        ("Bone.002", Chest, new(0, 0.74f, 0)),
        ("Bone.002_end", Head, new(0, 0.98f, 0)),
        ("Bone.003", Spine, new(0.10f, 0.645f, 0)),
        ("Bone.004", RightShoulder, new(0.165f, 0.635f, 0)),
        ("Bone.005", RightUpperArm, new(0.205f, 0.535f, 0)),
        ("Bone.018", RightForearm, new(0.235f, 0.445f, 0)),
        ("Bone.018_end", RightHand, new(0.245f, 0.40f, 0)),
        ("Bone.006", Spine, new(-0.10f, 0.645f, 0)),
        ("Bone.007", LeftShoulder, new(-0.165f, 0.635f, 0)),
        ("Bone.008", LeftUpperArm, new(-0.205f, 0.535f, 0)),
        ("Bone.019", LeftForearm, new(-0.235f, 0.445f, 0)),
        ("Bone.019_end", LeftHand, new(-0.245f, 0.40f, 0)),
        ("Bone.009", Hips, new(0.075f, 0.37f, 0)),
        ("Bone.010", RightThigh, new(0.075f, 0.21f, 0)),
        ("Bone.011", RightShin, new(0.075f, 0.06f, 0)),
        ("Bone.012", Hips, new(-0.075f, 0.37f, 0)),
        ("Bone.013", LeftThigh, new(-0.075f, 0.21f, 0)),
        ("Bone.014", LeftShin, new(-0.075f, 0.06f, 0)),
    ];

    public static int Count => Bones.Length;

    /// <summary>Where bone <paramref name="bone"/> sits in body space at rest.</summary>
    public static Vector3 RestPosition(int bone) => Bones[bone].Position;

    /// <summary>Inverse rest matrices, the same for every body.</summary>
    public static Matrix4x4[] BindPoses { get; } = [.. Bones.Select(b => Matrix4x4.CreateTranslation(-b.Position))];

    /// <summary>Creates "Armature" and its bones under <paramref name="body"/>; returns them by index.</summary>
    public static Transform[] Build(GameObject body)
    {
        var armature = body.AddChild("Armature");
        var made = new Transform[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var (name, parent, position) = Bones[i];
            var parentObject = parent < 0 ? armature : made[parent].GameObject;
            var bone = parentObject.AddChild(name);
            bone.Transform.LocalPosition = position - (parent < 0 ? Vector3.Zero : Bones[parent].Position);
            made[i] = bone.Transform;
        }
        return made;
    }
}
