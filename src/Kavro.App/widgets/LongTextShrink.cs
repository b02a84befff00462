using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>A label whose text runs longer than <see cref="LongerThan"/> characters is drawn at <see cref="SmallSize"/>, so it stays inside its box.</summary>
public class LongTextShrink : Component
{
    public int LongerThan { get; init; } = 80;
    public float SmallSize { get; init; } = 22;
    private float? normalSize;

    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is not { } label) return;
        normalSize ??= label.FontSize;
        label.FontSize = label.text.Length > LongerThan ? SmallSize : normalSize.Value;
    }
}
