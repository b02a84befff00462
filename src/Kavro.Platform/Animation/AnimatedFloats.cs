using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.Platform.Animation;

/// <summary>Numbers that clips commonly animate: a panel's fade and slide, a mesh's blend-shape weights.</summary>
public static class AnimatedFloats
{
    /// <summary>The alpha of the target's <see cref="CanvasGroup"/> (added on first write when missing).</summary>
    public static FloatAccessor CanvasAlpha { get; } = new(
        "canvasGroup.alpha",
        go => go.GetComponent<CanvasGroup>()?.Alpha ?? 1f,
        (go, v) => (go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>()).Alpha = v);

    public static FloatAccessor AnchoredX { get; } = new(
        "rect.anchoredPosition.x",
        go => Rect(go).AnchoredPosition.X,
        (go, v) => Rect(go).AnchoredPosition = Rect(go).AnchoredPosition with { X = v });

    public static FloatAccessor AnchoredY { get; } = new(
        "rect.anchoredPosition.y",
        go => Rect(go).AnchoredPosition.Y,
        (go, v) => Rect(go).AnchoredPosition = Rect(go).AnchoredPosition with { Y = v });

    /// <summary>Weight (0..100) of blend shape <paramref name="index"/> of the target's mesh renderer.</summary>
    public static FloatAccessor BlendShape(int index) => new(
        $"blendShape.{index}",
        go => go.GetComponent<MeshRenderer>() is { } r && index < r.BlendShapeCount ? r.GetBlendShapeWeight(index) : 0f,
        (go, weight) => go.GetComponent<MeshRenderer>()?.SetBlendShapeWeight(index, weight));

    private static RectTransform Rect(GameObject go) =>
        go.RectTransform ?? throw new InvalidOperationException($"\"{go.Path}\" has no rect transform to animate.");
}
