/*
 * Holds the palette, font names and corner radius that the main screen's widgets share, so a
 * change here reaches every widget that reads them. Colours given a fourth byte are see-through by
 * that alpha.
 */
using Kavro.Platform.Rendering;

namespace Kavro.App.Widgets;

/// <summary>The soft colours and sizes of the main screen.</summary>
public static class MainScreenStyle
{
    public static readonly Color Sky = Color.FromBytes(255, 236, 210);
    public static readonly Color Blob = Color.FromBytes(255, 214, 170, 150);
    public static readonly Color BlobMint = Color.FromBytes(190, 236, 220, 150);
    /// <summary>
    /// The face colour of a card built without one; a colour can't be a parameter's default, so the
    /// card builder falls back to it at run time.
    /// </summary>
    public static readonly Color Card = Color.FromBytes(255, 253, 250);
    public static readonly Color Shadow = Color.FromBytes(120, 70, 40, 40);
    public static readonly Color Dim = Color.FromBytes(40, 24, 60, 130);
    public static readonly Color Ink = Color.FromBytes(62, 39, 88);
    public static readonly Color SoftInk = Color.FromBytes(120, 100, 140);
    public static readonly Color Hint = Color.FromBytes(222, 160, 110);
    public static readonly Color Primary = Color.FromBytes(124, 77, 255);
    public static readonly Color Coral = Color.FromBytes(255, 112, 102);
    public static readonly Color Mint = Color.FromBytes(46, 196, 160);
    public static readonly Color Sun = Color.FromBytes(255, 176, 32);
    public static readonly Color Sea = Color.FromBytes(66, 153, 255);
    public static readonly Color Berry = Color.FromBytes(232, 84, 160);
    public static readonly Color Slate = Color.FromBytes(130, 120, 170);
    public static readonly Color White = Color.White;

    public const string Bold = "Roboto-Bold";
    /// <summary>
    /// This and the radius must stay constants, because widget methods use them as default
    /// parameter values.
    /// </summary>
    public const string Medium = "Roboto-Medium";
    public const float Radius = 28f;
}
