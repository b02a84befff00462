/*
 * Each method reads the property's present value and gives Start a setter that blends from it to
 * the target as k runs from 0 to 1, so a replacement continues from where the old tween stood.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;

namespace Kavro.Platform.UI;

/// <summary>Eased moves, zooms and fades of interface objects; a new one on the same property replaces the running one.</summary>
public static class UiTweens
{
    public static Tween AnchoredPosition(this TweenRunner tweens, RectTransform rect, Vector2 to, float seconds)
    {
        var from = rect.AnchoredPosition;
        return Start(tweens, (rect, "position"), rect.GameObject,
            seconds, k => rect.AnchoredPosition = Vector2.Lerp(from, to, k));
    }

    public static Tween Scale(this TweenRunner tweens, Transform transform, Vector3 to, float seconds)
    {
        var from = transform.LocalScale;
        return Start(tweens, (transform, "scale"), transform.GameObject,
            seconds, k => transform.LocalScale = Vector3.Lerp(from, to, k));
    }

    public static Tween Alpha(this TweenRunner tweens, CanvasGroup group, float to, float seconds)
    {
        var from = group.Alpha;
        return Start(tweens, (group, "alpha"), group.GameObject, seconds, k => group.Alpha = from + (to - from) * k);
    }

    /// <summary>
    /// The key pairs the object with a property name and compares by value, so a newly built key
    /// matches the earlier one. Cancelling comes first, or it would hit the new tween.
    /// </summary>
    private static Tween Start(TweenRunner tweens, object key, GameObject owner, float seconds, Action<float> apply)
    {
        tweens.CancelFor(key);
        return tweens.Value(0f, 1f, seconds, apply, key, () => !owner.IsDestroyed);
    }
}
