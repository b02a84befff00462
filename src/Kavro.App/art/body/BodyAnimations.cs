using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.BodyPose;

namespace Kavro.App.Art;

/// <summary>
/// The body's animator: a breathing idle, the "hi" wave and six funny dances "Anim-1" to "Anim-6";
/// for the shooting scene "Locomotion" (standing to walking by "Speed", running while "isSprinting",
/// stepping back while "Direction" is negative), the action states and, on layer 1, the upper-body
/// reactions. Bones a state leaves out return to rest, so any state hands over to any other.
/// </summary>
public static class BodyAnimations
{
    public const string Idle = "idle";
    public const string Hi = "hi";
    public const string Locomotion = "Locomotion";
    public const string Run = "Run";
    /// <summary>Layer 1's resting state, which leaves the base layer's pose alone.</summary>
    public const string Empty = "Empty";

    private static readonly string[] Bones = [Hips, Spine, Chest, Head, RightArm, RightForearm, LeftArm, LeftForearm];

    /// <summary>Built once; every body shares it.</summary>
    public static AnimatorController Controller { get; } = Build();

    /// <summary>The animator, with the right arm as the hand's reach chain and the head as the look-at bone.</summary>
    public static Animator Attach(GameObject body)
    {
        var animator = body.AddComponent(new Animator { Controller = Controller });
        animator.SetIKChain(AvatarIKGoal.RightHand, body.Find(RightArm)!.Transform, body.Find(RightForearm)!.Transform,
            body.Find(RightForearm + "/Bone.018")!.Transform);
        animator.SetLookAtBone(body.Find(Head)!.Transform, maxDegrees: 75f);
        return animator;
    }

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("PlayerModel");
        var layer = controller.AddLayer("Base");
        var idle = IdleClip();
        layer.AddState(Idle, Lifted(idle, [(0, 0), (idle.Length, 0)]), loop: true);
        layer.DefaultState = Idle;
        foreach (var clip in new[] { HiClip(), Jump(), Sway(), Clap(), Robot(), Spin(), Bow() }.Select(c => c.Name == "Anim-1" ? c : Lifted(c, [(0, 0), (c.Length, 0)])))
            layer.AddState(clip.Name).Motion = clip;
        foreach (var state in layer.States.Where(s => s.Name != Idle))
            state.AddTransition(Idle, duration: 0.3f, exitTime: 1f);
        AddShootingStates(controller, layer);
        return controller;
    }

    private static void AddShootingStates(AnimatorController controller, AnimatorControllerLayer layer)
    {
        controller.AddFloat("Speed").AddFloat("Direction").AddBool("isSprinting").AddFloat("HandWeight");
        layer.IKPass = true;
        var locomotion = layer.AddState(Locomotion, new BlendTree("Speed").Add(0, LocomotionClips.Stand()).Add(1, LocomotionClips.Walk()), loop: true);
        // Idle, the main screen's rest, hands over to walking as soon as the character is driven.
        layer.FindState(Idle)!.AddTransition(Locomotion, 0.2f).When("Speed", AnimatorConditionMode.Greater, 0.05f);
        locomotion.AddTransition(Run, 0.25f).When("isSprinting", AnimatorConditionMode.If).When("Speed", AnimatorConditionMode.Greater, 0.5f);
        locomotion.AddTransition("WalkBack", 0.25f).When("Direction", AnimatorConditionMode.Less, -0.1f);
        var run = layer.AddState(Run, LocomotionClips.Run(), loop: true);
        run.AddTransition(Locomotion, 0.25f).When("isSprinting", AnimatorConditionMode.IfNot);
        run.AddTransition(Locomotion, 0.25f).When("Speed", AnimatorConditionMode.Less, 0.3f);
        layer.AddState("Shiting", BodyActionClips.Shiting(), loop: true);
        foreach (var clip in new[]
                 {
                     LocomotionClips.WalkBack(), BodyActionClips.StandUp(), BodyActionClips.PickObject(), BodyActionClips.PickPhone(),
                     BodyActionClips.DropObject(), BodyActionClips.DropPhoneFinal(), BodyActionClips.OpenDoor(), BodyActionClips.Jump(),
                     BodyActionClips.Slap(),
                 })
            layer.AddState(clip.Name, clip).AddTransition(Locomotion, duration: 0.25f, exitTime: 1f);

        var reactions = controller.AddLayer("Reactions");
        reactions.AddState(Empty);
        reactions.AddState("difrence", BodyActionClips.Difrence(), loop: true);
        foreach (var clip in new[] { BodyActionClips.StopDifrence(), BodyActionClips.PickUp(), BodyActionClips.LayerDropObject() })
            reactions.AddState(clip.Name, clip).AddTransition(Empty, duration: 0.2f, exitTime: 1f);
    }

    private static AnimationClip IdleClip() => Clip(Idle, 2.4f, (Chest, [(0, V(0, 0, 0)), (1.2f, V(2, 0, 1.5f)), (2.4f, V(0, 0, 0))]),
        (RightArm, [(0, V(0, 0, 4)), (1.2f, V(0, 0, 8)), (2.4f, V(0, 0, 4))]),
        (LeftArm, [(0, V(0, 0, -4)), (1.2f, V(0, 0, -8)), (2.4f, V(0, 0, -4))]),
        (Head, [(0, V(0, 0, 0)), (1.2f, V(-3, 4, 0)), (2.4f, V(0, 0, 0))]));

    /// <summary>The right arm goes up and the hand waves three times.</summary>
    private static AnimationClip HiClip() => Clip(Hi, 1.8f,
        (RightArm, [(0, V(0, 0, 4)), (0.3f, V(0, 0, 115)), (1.5f, V(0, 0, 115)), (1.8f, V(0, 0, 4))]),
        (RightForearm, Wave(0.3f, 1.5f, 35, 25)),
        (Head, [(0, V(0, 0, 0)), (0.3f, V(0, 0, 8)), (1.5f, V(0, 0, 8)), (1.8f, V(0, 0, 0))]),
        (Chest, [(0, V(0, 0, 0)), (0.3f, V(0, 0, 4)), (1.5f, V(0, 0, 4)), (1.8f, V(0, 0, 0))]));

    /// <summary>"Anim-1": happy jumps with the arms thrown up.</summary>
    private static AnimationClip Jump() => Lifted(Clip("Anim-1", 1.6f,
        (RightArm, [(0, V(0, 0, 4)), (0.2f, V(0, 0, 130)), (0.4f, V(0, 0, 40)), (0.6f, V(0, 0, 130)), (0.8f, V(0, 0, 40)), (1.0f, V(0, 0, 130)), (1.6f, V(0, 0, 4))]),
        (LeftArm, [(0, V(0, 0, -4)), (0.2f, V(0, 0, -130)), (0.4f, V(0, 0, -40)), (0.6f, V(0, 0, -130)), (0.8f, V(0, 0, -40)), (1.0f, V(0, 0, -130)), (1.6f, V(0, 0, -4))]),
        (Head, [(0, V(0, 0, 0)), (0.3f, V(-12, 0, 0)), (0.7f, V(-12, 0, 0)), (1.6f, V(0, 0, 0))])),
        [(0, 0), (0.2f, 0.08f), (0.4f, 0), (0.6f, 0.08f), (0.8f, 0), (1.0f, 0.08f), (1.2f, 0), (1.6f, 0)]);

    /// <summary>"Anim-2": a wiggly hip sway with the arms out.</summary>
    private static AnimationClip Sway() => Clip("Anim-2", 2f,
        (Hips, Swing(2f, V(0, 0, 12), 4)),
        (Chest, Swing(2f, V(0, 0, -14), 4)),
        (RightArm, [(0, V(0, 0, 4)), (0.3f, V(0, 0, 70)), (1.7f, V(0, 0, 70)), (2f, V(0, 0, 4))]),
        (LeftArm, [(0, V(0, 0, -4)), (0.3f, V(0, 0, -70)), (1.7f, V(0, 0, -70)), (2f, V(0, 0, -4))]),
        (Head, Swing(2f, V(0, 0, 10), 4)));

    /// <summary>"Anim-3": head bobbing while clapping in front of the chest.</summary>
    private static AnimationClip Clap() => Clip("Anim-3", 1.6f,
        (RightArm, [(0, V(0, 0, 4)), (0.2f, V(-70, 0, 20)), (0.4f, V(-70, 0, -5)), (0.6f, V(-70, 0, 20)), (0.8f, V(-70, 0, -5)), (1.0f, V(-70, 0, 20)), (1.2f, V(-70, 0, -5)), (1.6f, V(0, 0, 4))]),
        (LeftArm, [(0, V(0, 0, -4)), (0.2f, V(-70, 0, -20)), (0.4f, V(-70, 0, 5)), (0.6f, V(-70, 0, -20)), (0.8f, V(-70, 0, 5)), (1.0f, V(-70, 0, -20)), (1.2f, V(-70, 0, 5)), (1.6f, V(0, 0, -4))]),
        (Head, Swing(1.6f, V(14, 0, 0), 8)));

    /// <summary>"Anim-4": a stiff robot dance, forearms pumping and the head ticking round.</summary>
    private static AnimationClip Robot() => Clip("Anim-4", 2f,
        (RightArm, [(0, V(0, 0, 4)), (0.2f, V(-90, 0, 0)), (1.8f, V(-90, 0, 0)), (2f, V(0, 0, 4))]),
        (LeftArm, [(0, V(0, 0, -4)), (0.2f, V(-90, 0, 0)), (1.8f, V(-90, 0, 0)), (2f, V(0, 0, -4))]),
        (RightForearm, [(0, V(0, 0, 0)), (0.4f, V(-70, 0, 0)), (0.8f, V(0, 0, 0)), (1.2f, V(-70, 0, 0)), (1.6f, V(0, 0, 0)), (2f, V(0, 0, 0))]),
        (LeftForearm, [(0, V(0, 0, 0)), (0.4f, V(0, 0, 0)), (0.8f, V(-70, 0, 0)), (1.2f, V(0, 0, 0)), (1.6f, V(-70, 0, 0)), (2f, V(0, 0, 0))]),
        (Head, [(0, V(0, 0, 0)), (0.5f, V(0, 30, 0)), (1.0f, V(0, 0, 0)), (1.5f, V(0, -30, 0)), (2f, V(0, 0, 0))]));

    /// <summary>"Anim-5": a full pirouette with the arms spread.</summary>
    private static AnimationClip Spin() => Clip("Anim-5", 1.6f,
        (Hips, [(0, V(0, 0, 0)), (0.3f, V(0, 90, 0)), (0.6f, V(0, 180, 0)), (0.9f, V(0, 270, 0)), (1.2f, V(0, 0, 0)), (1.6f, V(0, 0, 0))]),
        (RightArm, [(0, V(0, 0, 4)), (0.2f, V(0, 0, 85)), (1.2f, V(0, 0, 85)), (1.6f, V(0, 0, 4))]),
        (LeftArm, [(0, V(0, 0, -4)), (0.2f, V(0, 0, -85)), (1.2f, V(0, 0, -85)), (1.6f, V(0, 0, -4))]),
        (Head, [(0, V(0, 0, 0)), (0.6f, V(-10, 0, 0)), (1.6f, V(0, 0, 0))]));

    /// <summary>"Anim-6": a deep theatrical bow, one arm across the tummy.</summary>
    private static AnimationClip Bow() => Clip("Anim-6", 2.2f,
        (Spine, [(0, V(0, 0, 0)), (0.6f, V(30, 0, 0)), (1.4f, V(30, 0, 0)), (2.2f, V(0, 0, 0))]),
        (Head, [(0, V(0, 0, 0)), (0.6f, V(10, 0, 0)), (1.4f, V(10, 0, 0)), (2.2f, V(0, 0, 0))]),
        (RightArm, [(0, V(0, 0, 4)), (0.6f, V(-45, 0, -30)), (1.4f, V(-45, 0, -30)), (2.2f, V(0, 0, 4))]),
        (RightForearm, [(0, V(0, 0, 0)), (0.6f, V(-60, 0, 0)), (1.4f, V(-60, 0, 0)), (2.2f, V(0, 0, 0))]),
        (LeftArm, [(0, V(0, 0, -4)), (0.6f, V(0, 0, -100)), (1.4f, V(0, 0, -100)), (2.2f, V(0, 0, -4))]));

    private static Vector3 HipsRest => BodyRig.RestPosition(BodyRig.Hips);

    /// <summary>A clip keying the given bones, with every other bone held at rest.</summary>
    private static AnimationClip Clip(string name, float length, params (string Bone, (float Time, Vector3 Euler)[] Keys)[] tracks)
    {
        var clip = new AnimationClip(name, length);
        foreach (var bone in Bones)
        {
            var keys = tracks.FirstOrDefault(t => t.Bone == bone).Keys ?? [(0, Rest(bone)), (length, Rest(bone))];
            clip.AnimateEuler(bone, keys.Select(k => K(k.Time, k.Euler)).ToArray());
        }
        return clip;
    }

    /// <summary>Adds the hips' height above rest over time; clips without it keep the hips at rest.</summary>
    private static AnimationClip Lifted(AnimationClip clip, (float Time, float Lift)[] keys) =>
        clip.AnimatePosition(Hips, keys.Select(k => K(k.Time, HipsRest + new Vector3(0, k.Lift, 0))).ToArray());

    private static Vector3 Rest(string bone) => bone == RightArm ? V(0, 0, 4) : bone == LeftArm ? V(0, 0, -4) : Vector3.Zero;

    /// <summary>Swings between plus and minus <paramref name="amplitude"/> <paramref name="beats"/> times.</summary>
    private static (float, Vector3)[] Swing(float length, Vector3 amplitude, int beats)
    {
        var keys = new List<(float, Vector3)> { (0, Vector3.Zero) };
        for (var i = 1; i <= beats; i++) keys.Add((length * (i - 0.5f) / (beats + 1), i % 2 == 1 ? amplitude : -amplitude));
        keys.Add((length, Vector3.Zero));
        return [.. keys];
    }

    /// <summary>The forearm bent up by <paramref name="bend"/> degrees, waving <paramref name="swing"/> either side.</summary>
    private static (float, Vector3)[] Wave(float from, float to, float bend, float swing)
    {
        var keys = new List<(float, Vector3)> { (0, Vector3.Zero), (from, V(0, 0, bend)) };
        var step = (to - from) / 6;
        for (var i = 1; i <= 6; i++) keys.Add((from + step * i, V(0, 0, bend + (i % 2 == 1 ? swing : -swing))));
        keys.Add((to + 0.01f, Vector3.Zero));
        return [.. keys];
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Keyframe<Vector3> K(float t, Vector3 v) => new(t, v);
}
