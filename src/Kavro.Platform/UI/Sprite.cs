namespace Kavro.Platform.UI;

/// <summary>A picture for an <see cref="Image"/>: an image file, or pixels made in code.</summary>
public sealed class Sprite
{
    private Sprite(string? path, byte[]? rgba, int width, int height)
    {
        Path = path;
        Rgba = rgba;
        Width = width;
        Height = height;
    }

    public string? Path { get; }
    public byte[]? Rgba { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bumped when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's handle for the uploaded picture.</summary>
    internal object? GpuHandle { get; set; }

    public static Sprite FromFile(string path) => new(path, null, 0, 0);

    public static Sprite FromPixels(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        return new Sprite(null, rgba, width, height);
    }

    public void MarkChanged() => Version++;
}
