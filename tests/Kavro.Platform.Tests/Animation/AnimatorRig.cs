using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.Animation;

/// <summary>A body with one child "Arm" and an animator, on a headless host stepped in 0.1 s frames.</summary>
internal sealed class AnimatorRig
{
    public const float Frame = 0.1f;

    public AnimatorRig(AnimatorController controller)
    {
        Body = Host.Engine.Scenes.Active.Create("Body");
        Arm = Body.AddChild("Arm");
        Animator = Body.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public HeadlessHost Host { get; } = new();
    public GameObject Body { get; }
    public GameObject Arm { get; }
    public Animator Animator { get; }
    public float ArmX => Arm.Transform.LocalPosition.X;

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>A clip that moves "Arm" along x from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    public static AnimationClip MoveArm(string name, float from, float to, float length = 1f) =>
        new AnimationClip(name, length).AnimatePosition("Arm", new(0, new Vector3(from, 0, 0)), new(length, new Vector3(to, 0, 0)));
}
