/*
 * Stores a picture as one flat byte array, four bytes per pixel in R, G, B, A order, row after
 * row. The constructor fixes the size and ties the array length to it, which the index sum in
 * GetPixel and SetPixel relies on.
 */
namespace Kavro.Platform.Rendering;

/// <summary>An RGBA picture in CPU memory, 8 bits per channel, rows from the top.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        // A given array is kept, not copied, so later writes to it change the picture; without one
        // the picture starts fully transparent.
        Rgba = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        // In a picture 10 wide, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. Keep x below
        // Width, or the sum lands in another row.
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Rgba[i] = c.R8;
        Rgba[i + 1] = c.G8;
        Rgba[i + 2] = c.B8;
        Rgba[i + 3] = c.A8;
    }

    /// <summary>Fills every pixel from a function of its (u, v) centre in 0..1.</summary>
    public static ImageData Generate(int width, int height, Func<float, float, Color> pixel)
    {
        var image = new ImageData(width, height);
        // Samples at pixel centres: a width of 4 gives u = 0.125, 0.375, 0.625 and 0.875.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                image.SetPixel(x, y, pixel((x + 0.5f) / width, (y + 0.5f) / height));
        return image;
    }
}
