using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>Narrows its children, up to a widest width, so that a row of them always fits its own width.</summary>
public class FitChildrenWidth : Component
{
    public float Spacing { get; init; }
    public float Widest { get; init; }

    protected override void LateUpdate()
    {
        var children = Transform.Children.Select(c => c as RectTransform).OfType<RectTransform>().Where(c => c.GameObject.ActiveSelf).ToList();
        if (children.Count == 0) return;
        var room = UiLayout.LocalRect(GameObject.RectTransform!).Width - Spacing * (children.Count - 1);
        var width = Math.Min(Widest, room / children.Count);
        foreach (var child in children) child.SizeDelta = child.SizeDelta with { X = width };
    }
}
