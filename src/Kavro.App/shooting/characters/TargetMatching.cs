using System.Numerics;
using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Shooting;

/// <summary>The sit sample: holding "Jump" sits the body down, and while it sits its root is brought to
/// <see cref="RightHand"/> between 20 % and 30 % of the state.</summary>
public class TargetMatching : Component
{
    public Animator? animator;
    public Transform? RightHand;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        if (Engine.Input.GetButton("Jump"))
        {
            animator.SetBool("Jump", true);
            // Held down, it starts the sit once rather than again every frame.
            if (!animator.GetCurrentStateInfo(0).IsName("Sit")) animator.Play("Sit", 0);
        }
        if (!animator.GetCurrentStateInfo(0).IsName("Base Layer.Sit") || animator.IsInTransition(0)) return;
        animator.SetBool("Jump", false);
        if (RightHand != null) animator.MatchTarget(RightHand.Position, RightHand.Rotation, Vector3.One, 0f, 0.2f, 0.3f);
    }
}
