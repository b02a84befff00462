namespace Kavro.Platform.UI;

/// <summary>A coloured rectangle, optionally rounded, optionally showing a sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>How far a soft shadow falls below the shape, in canvas units; 0 for none.</summary>
    public float Shadow { get; set; }
}
