namespace Kavro.Platform.Animation;

/// <summary>
/// The shared description an animator plays: parameters with their defaults and layers of states.
/// One controller can drive any number of animators (every body of the same template).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> layers = new();
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;
    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => parameters;

    /// <summary>Adds a layer; the first one is the base layer, conventionally "Base Layer".</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer(name, layers.Count == 0 ? 1f : defaultWeight);
        layers.Add(layer);
        return layer;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0)
    {
        parameters[name] = (AnimatorParameterType.Float, defaultValue);
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        parameters[name] = (AnimatorParameterType.Bool, defaultValue ? 1 : 0);
        return this;
    }

    /// <summary>Every clip any state can play, for binding the animated properties once.</summary>
    internal IEnumerable<AnimationClip> AllClips() =>
        layers.SelectMany(l => l.States).Select(s => s.Motion).SelectMany(m => m switch
        {
            AnimationClip c => [c],
            BlendTree t => t.Children.Select(ch => ch.Clip),
            _ => Enumerable.Empty<AnimationClip>(),
        }).Distinct();
}
