namespace Kavro.Platform.Animation;

/// <summary>
/// A layer of states. Upper layers override the layers below them for the properties their states
/// animate, in proportion to the layer's weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public AnimatorControllerLayer(string name, float defaultWeight = 1f)
    {
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }
    public float DefaultWeight { get; set; }
    /// <summary>Whether the components' inverse-kinematics step runs for this layer.</summary>
    public bool IKPass { get; set; }
    /// <summary>The state the layer enters when the animator starts; the first one added unless set.</summary>
    public string? DefaultState { get; set; }
    public IReadOnlyCollection<AnimatorState> States => states.Values;

    public AnimatorState AddState(string name, Motion? motion = null, bool loop = false, float speed = 1f)
    {
        var state = new AnimatorState(name, motion, loop, speed);
        states.Add(name, state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? FindState(string name) => states.GetValueOrDefault(name);
}
