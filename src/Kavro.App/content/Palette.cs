/*
 * Holds a separate set of screen colours; Ink and Accent repeat the values of MainScreenStyle.Ink
 * and MainScreenStyle.Primary, so a change to one must be copied by hand.
 */
using Kavro.Platform.Rendering;

namespace Kavro.App.Content;

/// <summary>The colours of Kavro's screens.</summary>
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(255, 196, 87);
    public static readonly Color BackgroundDeep = Color.FromBytes(255, 138, 76);
    public static readonly Color Ink = Color.FromBytes(62, 39, 88);
    public static readonly Color Paper = Color.FromBytes(255, 250, 240);
    public static readonly Color Accent = Color.FromBytes(124, 77, 255);
}
