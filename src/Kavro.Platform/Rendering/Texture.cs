using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>A picture for materials. It keeps its pixels on the CPU and uploads them at its first
/// draw (and again after they change), so textures can be made and inspected without a GPU.</summary>
public sealed class Texture : IDisposable
{
    private Texture2D handle;
    private bool uploaded;
    private bool dirty = true;
    private int generation;
    private long uploadedBytes;

    public Texture(ImageData pixels, string name = "")
    {
        Pixels = pixels;
        Name = name;
    }

    /// <summary>A blank opaque-white texture of the given size, to be filled by <see cref="LoadImage"/>.</summary>
    public Texture(int width, int height) : this(ImageData.Generate(width, height, (_, _) => Color.White)) { }

    public static Texture White { get; } = new(1, 1);

    public string Name { get; set; }
    public ImageData Pixels { get; private set; }
    public int Width => Pixels.Width;
    public int Height => Pixels.Height;
    /// <summary>Repeat (tiling garments) or clamp (photos) beyond 0..1.</summary>
    public bool Repeat { get; set; } = true;

    public static Texture? FromFile(string path)
    {
        var image = ImageCodec.DecodeFile(path);
        return image == null ? null : new Texture(image, Path.GetFileName(path));
    }

    public static Texture? FromBytes(byte[] bytes, string name = "")
    {
        var image = ImageCodec.Decode(bytes);
        return image == null ? null : new Texture(image, name);
    }

    /// <summary>Replaces the pixels by decoded PNG or JPEG bytes, taking the picture's own size.
    /// Returns false and keeps the old pixels when the bytes are no picture.</summary>
    public bool LoadImage(byte[] bytes)
    {
        var image = ImageCodec.Decode(bytes);
        if (image == null) return false;
        SetPixels(image);
        return true;
    }

    public void SetPixels(ImageData pixels)
    {
        Pixels = pixels;
        dirty = true;
    }

    /// <summary>Uploads the pixels now when a context is open, so the first draw does not stall.</summary>
    public void Upload()
    {
        if (GraphicsContext.IsCurrent) _ = Handle;
    }

    internal unsafe Texture2D Handle
    {
        get
        {
            var stale = generation != GraphicsContext.Generation;
            if (!dirty && !stale) return handle;
            if (uploaded) Release(unload: !stale);
            fixed (byte* data = Pixels.Rgba)
            {
                var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                handle = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref handle);
            Raylib.SetTextureFilter(handle, handle.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(handle, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            uploaded = true;
            uploadedBytes = Width * 4L * Height;
            GpuTally.Texture(uploadedBytes, +1);
            dirty = false;
            generation = GraphicsContext.Generation;
            return handle;
        }
    }

    /// <summary>True once the owner has released the texture.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        if (uploaded) Release(unload: generation == GraphicsContext.Generation);
        uploaded = false;
        dirty = true;
    }

    // A texture of a closed context went with it.
    private void Release(bool unload)
    {
        if (unload) Raylib.UnloadTexture(handle);
        GpuTally.Texture(uploadedBytes, -1);
    }
}
