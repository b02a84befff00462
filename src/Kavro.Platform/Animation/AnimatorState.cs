namespace Kavro.Platform.Animation;

/// <summary>A named state of a layer: the motion it plays, how fast, whether it loops, where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, Motion? motion = null, bool loop = false, float speed = 1f)
    {
        Name = name;
        Motion = motion;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }
    /// <summary>Null for an empty state, which holds the default pose and lasts one second.</summary>
    public Motion? Motion { get; set; }
    public bool Loop { get; set; }
    public float Speed { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(string destination, float duration = 0.25f, float? exitTime = null)
    {
        var t = new AnimatorTransition(destination, duration, exitTime);
        transitions.Add(t);
        return t;
    }

    internal float GetLength(AnimatorParameters parameters)
    {
        var length = Motion?.GetLength(parameters) ?? 0f;
        return length > 0 ? length : 1f;
    }

    public override string ToString() => Name;
}
