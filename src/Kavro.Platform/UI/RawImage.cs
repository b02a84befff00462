using Kavro.Platform.Rendering;

namespace Kavro.Platform.UI;

/// <summary>Shows a texture as it is: a picture made or decoded at run time, a video frame, or an off-screen render.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A texture with pixels (camera picture, video frame, downloaded image).</summary>
    public Texture? Texture { get; set; }
    /// <summary>An off-screen render, drawn when no <see cref="Texture"/> is set.</summary>
    public RenderTarget? RenderTexture { get; set; }
    /// <summary>Keeps the texture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
