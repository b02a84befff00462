using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// Scales its canvas so the whole reference layout always fits the window: by the height on wide
/// windows, by the width on tall ones; the spare room goes to the edges.
/// </summary>
public class CanvasExpander : Component
{
    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var canvas = GetComponent<Canvas>()!;
        var reference = canvas.ReferenceResolution;
        var wider = Engine.ScreenWidth * reference.Y >= Engine.ScreenHeight * reference.X;
        canvas.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}
