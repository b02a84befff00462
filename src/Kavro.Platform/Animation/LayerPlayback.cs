namespace Kavro.Platform.Animation;

/// <summary>A layer at run time: its weight, the current state and, during a cross-fade, the next one.</summary>
internal sealed class LayerPlayback(AnimatorControllerLayer layer)
{
    public AnimatorControllerLayer Layer { get; } = layer;
    public float Weight { get; set; } = layer.DefaultWeight;
    public StatePlayback? Current { get; set; }
    public StatePlayback? Next { get; set; }
    public float FadeElapsed { get; set; }
    public float FadeDuration { get; set; }
    /// <summary>Bumped whenever code or a transition changes the state, so a pass can tell it was interrupted.</summary>
    public int Version { get; set; }

    /// <summary>Share of the next state in the pose, 0..1.</summary>
    public float FadeFraction => Next == null ? 0f : FadeDuration <= 0 ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public void Enter(AnimatorState state, float normalizedTime)
    {
        Current = new StatePlayback(state, normalizedTime);
        Next = null;
        Version++;
    }

    public void FadeTo(AnimatorState state, float normalizedTime, float duration)
    {
        if (duration <= 0 || Current == null) { Enter(state, normalizedTime); return; }
        // A fade that interrupts another one continues from the state it was heading to.
        if (Next != null) Current = Next;
        Next = new StatePlayback(state, normalizedTime);
        FadeElapsed = 0;
        FadeDuration = duration;
        Version++;
    }

    public void FinishFade()
    {
        Current = Next;
        Next = null;
    }
}
