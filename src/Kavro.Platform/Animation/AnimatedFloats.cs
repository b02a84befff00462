using Kavro.Platform.Rendering;

namespace Kavro.Platform.Animation;

/// <summary>Numbers that clips commonly animate on meshes; the interface's own are in <c>UiAnimatedFloats</c>.</summary>
public static class AnimatedFloats
{
    /// <summary>Weight (0..100) of blend shape <paramref name="index"/> of the target's mesh renderer.</summary>
    public static FloatAccessor BlendShape(int index) => new(
        $"blendShape.{index}",
        go => go.GetComponent<MeshRenderer>() is { } r && index < r.BlendShapeCount ? r.GetBlendShapeWeight(index) : 0f,
        (go, weight) => go.GetComponent<MeshRenderer>()?.SetBlendShapeWeight(index, weight));
}
