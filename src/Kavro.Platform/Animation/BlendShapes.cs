using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Animation;

/// <summary>
/// Named morph weights of a mesh, each 0..100. The renderer reads them and reshapes the mesh when
/// <see cref="Version"/> has moved on since its last look.
/// </summary>
public sealed class BlendShapes : Component
{
    public const float MaxWeight = 100f;

    private string[] names = [];
    private float[] weights = [];

    public BlendShapes() { }

    public BlendShapes(IEnumerable<string> shapeNames) => Define(shapeNames);

    public int Count => weights.Length;

    /// <summary>Goes up by one on every change of a weight or of the shape list.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the shape list (all weights 0), for when a mesh is attached.</summary>
    public void Define(IEnumerable<string> shapeNames)
    {
        names = shapeNames.ToArray();
        weights = new float[names.Length];
        Version++;
    }

    public float GetWeight(int index) => weights[CheckIndex(index)];

    public void SetBlendShapeWeight(int index, float weight)
    {
        weight = Math.Clamp(weight, 0f, MaxWeight);
        if (weights[CheckIndex(index)] == weight) return;
        weights[index] = weight;
        Version++;
    }

    /// <summary>Index of the shape with this name, -1 when there is none.</summary>
    public int GetBlendShapeIndex(string name) => Array.IndexOf(names, name);

    /// <summary>Lets clips animate shape <paramref name="index"/> of the blend shapes on their target object.</summary>
    public static FloatAccessor WeightAccessor(int index) => new(
        $"blendShape.{index}",
        go => go.GetComponent<BlendShapes>() is { } s && index < s.Count ? s.GetWeight(index) : 0f,
        (go, v) =>
        {
            if (go.GetComponent<BlendShapes>() is { } s && index < s.Count) s.SetBlendShapeWeight(index, v);
        });

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)weights.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh has {weights.Length} blend shapes.");
        return index;
    }
}
