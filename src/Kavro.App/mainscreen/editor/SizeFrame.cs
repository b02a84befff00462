using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.MainScreen;

/// <summary>
/// Makes the editor's model show its size: the model view fits whatever it holds to its frame, so
/// the frame itself grows and shrinks with the character's size, standing on its bottom edge.
/// </summary>
public sealed class SizeFrame : Component
{
    /// <summary>The frame at the largest size the slider gives.</summary>
    public Vector2 FullSize { get; init; }
    public float LargestScale { get; init; } = 1;
    public required Func<float?> Scale { get; init; }

    protected override void Update()
    {
        if (Scale() is { } scale) GameObject.RectTransform!.SizeDelta = FullSize * (scale / LargestScale);
    }
}
