using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>Narrows its children, up to a widest width, so that a row of them always fits its own width;
/// with <see cref="Tallest"/> set they shrink in proportion, so a row standing on a line stays on it.</summary>
public class FitChildrenWidth : Component
{
    public float Spacing { get; init; }
    public float Widest { get; init; }

    /// <summary>The height of a child at the widest width; zero leaves heights alone.</summary>
    public float Tallest { get; init; }

    protected override void LateUpdate()
    {
        var children = Transform.Children.Select(c => c as RectTransform).OfType<RectTransform>().Where(c => c.GameObject.ActiveSelf).ToList();
        if (children.Count == 0) return;
        var room = UiLayout.LocalRect(GameObject.RectTransform!).Width - Spacing * (children.Count - 1);
        var width = Math.Min(Widest, room / children.Count);
        foreach (var child in children)
            child.SizeDelta = Tallest > 0 ? new System.Numerics.Vector2(width, Tallest * width / Widest) : child.SizeDelta with { X = width };
    }
}
