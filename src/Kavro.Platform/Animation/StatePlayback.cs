namespace Kavro.Platform.Animation;

/// <summary>One state being played: its normalised time and what has been reported of it.</summary>
internal sealed class StatePlayback(AnimatorState state, float normalizedTime)
{
    public AnimatorState State { get; } = state;
    public float NormalizedTime { get; set; } = normalizedTime;
    /// <summary>Normalised time before the last advance; events fall in (previous, current].</summary>
    public float PreviousTime { get; set; } = normalizedTime;
    /// <summary>Until the first advance, events exactly at the start time fire too.</summary>
    public bool Fresh { get; set; } = true;
    public bool EndReported { get; set; }
}
