namespace Kavro.Platform.Animation;

/// <summary>
/// A move to another state of the same layer once every condition holds (and, with an exit time,
/// once the source state has reached that normalised time), cross-fading over <see cref="Duration"/>
/// seconds. A transition with an exit time and no conditions fires when the exit time is reached.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    public AnimatorTransition(string destination, float duration = 0.25f, float? exitTime = null)
    {
        Destination = destination;
        Duration = duration;
        ExitTime = exitTime;
    }

    public string Destination { get; }
    public float Duration { get; set; }
    /// <summary>Normalised time of the source state; null: the conditions alone decide.</summary>
    public float? ExitTime { get; set; }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    internal bool ConditionsHold(AnimatorParameters parameters)
    {
        foreach (var c in conditions)
            if (!c.Holds(parameters)) return false;
        return true;
    }
}
