using System.Numerics;
using Kavro.Platform.Animation;
using static Kavro.App.Art.BodyPose;

namespace Kavro.App.Art;

/// <summary>
/// Walking, running and stepping back. The travel of each clip matches its stride: a planted foot
/// sweeps 2·L·sin(swing) per half cycle, L being the leg's length from the hip joint to the floor,
/// so the feet stay put on the ground while the body moves by its root speed.
/// </summary>
public static class LocomotionClips
{
    /// <summary>Hip joint (0.37) to the sole, less the hips' dip at the ends of a stride.</summary>
    private const float LegLength = 0.36f;

    public const float WalkCycle = 1.0f, WalkSwing = 25f;
    public const float RunCycle = 0.64f, RunSwing = 38f;
    public const float BackCycle = 1.2f, BackSwing = 20f;

    public static float StrideSpeed(float cycle, float swing) => 2 * LegLength * MathF.Sin(swing * MathF.PI / 180) / (cycle / 2);

    /// <summary>Standing for one walk cycle, so the idle-to-walk blend keeps the walk's timing and the feet do not slide.</summary>
    public static AnimationClip Stand() => Clip("stand", WalkCycle,
        (Chest, [(0, V(0, 0, 0)), (0.5f, V(1.5f, 0, 0)), (1, V(0, 0, 0))]),
        (RightArm, [(0, RightArmRest), (1, RightArmRest)]),
        (LeftArm, [(0, LeftArmRest), (1, LeftArmRest)]));

    public static AnimationClip Walk() => Stride("walk", WalkCycle, WalkSwing, knee: 45, arms: 20, lean: 2, dip: 0.03f);

    public static AnimationClip Run() => Stride("run", RunCycle, RunSwing, knee: 80, arms: 40, lean: 12, dip: 0.05f, forearms: -70);

    /// <summary>Two steps backwards, the walk played in reverse.</summary>
    public static AnimationClip WalkBack() => Stride("WalkBack", BackCycle, BackSwing, knee: 35, arms: 12, lean: -4, dip: 0.02f, backwards: true);

    private static AnimationClip Stride(string name, float cycle, float swing, float knee, float arms, float lean, float dip,
        float forearms = -10, bool backwards = false)
    {
        var h = cycle / 2;
        var s = backwards ? -swing : swing;
        // Right foot: planted in front at 0, pushed back by h, swung forward again by the cycle's end.
        (float, Vector3)[] Thigh(float sign) => [(0, V(-s * sign, 0, 0)), (h, V(s * sign, 0, 0)), (cycle, V(-s * sign, 0, 0))];
        // Each knee bends while its foot swings through: the right one in the second half, the left one in the first.
        (float, Vector3)[] rightShin = [(0, V(5, 0, 0)), (h, V(5, 0, 0)), (h * 1.4f, V(knee, 0, 0)), (h * 1.8f, V(10, 0, 0)), (cycle, V(5, 0, 0))];
        (float, Vector3)[] leftShin = [(0, V(5, 0, 0)), (h * 0.4f, V(knee, 0, 0)), (h * 0.8f, V(10, 0, 0)), (h, V(5, 0, 0)), (cycle, V(5, 0, 0))];
        var clip = Clip(name, cycle,
            (RightThigh, Thigh(1)),
            (LeftThigh, Thigh(-1)),
            (RightShin, rightShin),
            (LeftShin, leftShin),
            (RightArm, [(0, V(arms, 0, 4)), (h, V(-arms, 0, 4)), (cycle, V(arms, 0, 4))]),
            (LeftArm, [(0, V(-arms, 0, -4)), (h, V(arms, 0, -4)), (cycle, V(-arms, 0, -4))]),
            (RightForearm, [(0, V(forearms, 0, 0)), (cycle, V(forearms, 0, 0))]),
            (LeftForearm, [(0, V(forearms, 0, 0)), (cycle, V(forearms, 0, 0))]),
            (Spine, [(0, V(lean, 3, 0)), (h, V(lean, -3, 0)), (cycle, V(lean, 3, 0))]))
            .WithHips((0, -dip), (h / 2, 0), (h, -dip), (h * 1.5f, 0), (cycle, -dip));
        clip.RootVelocity = new Vector3(0, 0, (backwards ? -1 : 1) * StrideSpeed(cycle, swing));
        return clip;
    }
}
