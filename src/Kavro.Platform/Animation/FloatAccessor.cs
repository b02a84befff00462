using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>Reads and writes one animated number on a target object; the name identifies the
/// property, so clips that animate the same name on the same path blend with each other.</summary>
public sealed record FloatAccessor(string Name, Func<GameObject, float> Get, Action<GameObject, float> Set);
