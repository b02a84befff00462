using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Shows a picture stretched over its rectangle: a sprite (a file or pixels made in code,
/// such as a photo) or a render target a camera draws into.</summary>
public sealed class RawImage : Graphic
{
    public Sprite? Texture { get; set; }
    public RenderTarget? RenderTexture { get; set; }
    /// <summary>The part of the picture shown, in 0..1 with (0, 0) at its top-left.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);
}
