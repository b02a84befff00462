using Kavro.Platform.Rendering;

namespace Kavro.Platform.Animation;

/// <summary>Lets clips animate a blend-shape weight (0..100) of the mesh renderer on their target object.</summary>
public static class BlendShapeWeight
{
    public static FloatAccessor Of(int index) => new(
        $"blendShape.{index}",
        go => go.GetComponent<MeshRenderer>() is { } r && index < r.BlendShapeCount ? r.GetBlendShapeWeight(index) : 0f,
        (go, weight) => go.GetComponent<MeshRenderer>()?.SetBlendShapeWeight(index, weight));
}
