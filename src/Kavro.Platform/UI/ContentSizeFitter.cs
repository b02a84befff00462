using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Sizes its object to what the layout group on it needs, so a scroll list's content grows with its items.</summary>
public sealed class ContentSizeFitter : Component
{
    public bool FitWidth { get; set; }
    public bool FitHeight { get; set; } = true;

    internal void Fit(RectTransform rect, Vector2 preferred)
    {
        // The size delta is what remains after the anchors' span.
        var span = UiLayout.LayoutSize(rect) - rect.SizeDelta;
        var delta = rect.SizeDelta;
        if (FitWidth) delta.X = preferred.X - span.X;
        if (FitHeight) delta.Y = preferred.Y - span.Y;
        rect.SizeDelta = delta;
    }
}
