/*
 * Names the fixed palette that the mesh builders share, each entry made from 8-bit red, green and
 * blue values. The colours reach a model as vertex colours through the PropShapes helpers, and
 * lighter or darker variants are derived at the point of use with Shade instead of being stored
 * here. Editing a value therefore recolours the props that use it and their shaded variants
 * together.
 */
using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>The places' flat cartoon colours, bright and a little soft like the characters'.</summary>
public static class Paints
{
    public static readonly Color Wood = Color.FromBytes(196, 132, 78);
    public static readonly Color DarkWood = Color.FromBytes(130, 82, 50);
    public static readonly Color LightWood = Color.FromBytes(230, 186, 130);
    /// <summary>
    /// Not the same as Color.White, which Shade blends towards and the sky paint starts from; this
    /// one has less blue than red, so it reads slightly warm.
    /// </summary>
    public static readonly Color White = Color.FromBytes(250, 248, 242);
    public static readonly Color Cream = Color.FromBytes(255, 240, 205);
    public static readonly Color Ink = Color.FromBytes(48, 44, 60);
    public static readonly Color Grey = Color.FromBytes(150, 152, 160);
    public static readonly Color DarkGrey = Color.FromBytes(84, 86, 96);
    public static readonly Color Red = Color.FromBytes(232, 72, 64);
    public static readonly Color Orange = Color.FromBytes(250, 150, 50);
    /// <summary>
    /// Lamp takes Shade(1.5f) of this for its bulb, which blends it halfway to Color.White.
    /// </summary>
    public static readonly Color Yellow = Color.FromBytes(255, 214, 70);
    public static readonly Color Gold = Color.FromBytes(240, 186, 40);
    public static readonly Color Green = Color.FromBytes(96, 186, 84);
    public static readonly Color DarkGreen = Color.FromBytes(46, 128, 70);
    public static readonly Color Grass = Color.FromBytes(132, 204, 96);
    public static readonly Color Teal = Color.FromBytes(50, 180, 170);
    public static readonly Color Blue = Color.FromBytes(70, 140, 230);
    public static readonly Color SkyBlue = Color.FromBytes(150, 205, 250);
    public static readonly Color Navy = Color.FromBytes(44, 64, 130);
    public static readonly Color Purple = Color.FromBytes(150, 100, 210);
    public static readonly Color Pink = Color.FromBytes(250, 150, 180);
    public static readonly Color Snow = Color.FromBytes(240, 246, 255);
    public static readonly Color Stone = Color.FromBytes(214, 200, 180);
    public static readonly Color Sandstone = Color.FromBytes(236, 170, 110);
    public static readonly Color Terracotta = Color.FromBytes(204, 110, 70);
    public static readonly Color Soil = Color.FromBytes(150, 100, 62);
    public static readonly Color Asphalt = Color.FromBytes(92, 96, 108);
}
