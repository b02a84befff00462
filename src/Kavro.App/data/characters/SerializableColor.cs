/*
 * Copies a colour's four channels into plain fields and builds a Color from them again on request,
 * without clamping either way.
 */
using Kavro.Platform.Rendering;

namespace Kavro.App.Data;

/// <summary>A colour as four stored floats in 0..1.</summary>
public class SerializableColor
{
    public float R;
    public float G;
    public float B;
    public float A;

    public SerializableColor() { }

    public SerializableColor(Color color)
    {
        R = color.R;
        G = color.G;
        B = color.B;
        A = color.A;
    }

    public Color GetColor() => new(R, G, B, A);
}
