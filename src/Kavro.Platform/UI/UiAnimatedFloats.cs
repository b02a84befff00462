using Kavro.Platform.Animation;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Interface numbers that clips commonly animate: a panel's fade and slide.</summary>
public static class UiAnimatedFloats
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

    private static RectTransform Rect(GameObject go) =>
        go.RectTransform ?? throw new InvalidOperationException($"\"{go.Path}\" has no rect transform to animate.");
}
