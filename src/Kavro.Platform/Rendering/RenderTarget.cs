using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>An off-screen picture to draw into. It renders at <c>supersample</c> times the size
/// and filters down when read, which stands in for MSAA that render textures lack.</summary>
public sealed partial class RenderTarget : IDisposable
{
    private readonly int supersample;
    private RenderTexture2D target;
    private bool disposed;

    public RenderTarget(int width, int height, int supersample = 2)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        this.supersample = Math.Max(1, supersample);
        target = Raylib.LoadRenderTexture(width * this.supersample, height * this.supersample);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        GpuTally.RenderTarget(Bytes, +1);
    }

    // Colour and depth, four bytes each a pixel.
    private long Bytes => Width * this.supersample * 8L * Height * this.supersample;

    public int Width { get; }

    /// <summary>How many times larger each side is drawn than it is read.</summary>
    public int Supersample => supersample;
    public int Height { get; }
    public float Aspect => Width / (float)Height;

    /// <summary>The colour texture at full (supersampled) size, for drawing onto the screen.</summary>
    internal Texture2D ColorTexture => target.Texture;

    private (int Width, int Height) outside;

    // The target being drawn into, and the one this target was begun inside of.
    private static RenderTarget? current;
    private RenderTarget? outer;

    public void Begin(Color clear)
    {
        outside = (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        (outer, current) = (current, this);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R8, clear.G8, clear.B8, clear.A8));
    }

    /// <summary>Back to what was drawn into before: the window, or the target this one was begun
    /// inside of. Raylib leaves the drawing size at the texture's, so the size of what was drawn into
    /// before is put back (else the next camera would draw into a corner).</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        (current, outer) = (outer, null);
        if (current != null) Raylib.BeginTextureMode(current.target);
        SetFramebufferWidth(outside.Width);
        SetFramebufferHeight(outside.Height);
    }

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);

    /// <summary>The picture at <see cref="Width"/> x <see cref="Height"/>, rows from the top.</summary>
    public unsafe ImageData ReadPixels()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (supersample > 1) Raylib.ImageResize(ref image, Width, Height);
            var pixels = new byte[Width * Height * 4];
            Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            return new ImageData(Width, Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private RenderTexture2D? downsampled;

    /// <summary>
    /// Copies the picture at <see cref="Width"/> x <see cref="Height"/> into <paramref name="rgba"/>
    /// (four bytes a pixel) as GL holds it, rows from the bottom, without allocating: for pictures
    /// taken every frame, whose consumer turns them upright (ffmpeg's vflip). A supersampled picture
    /// is filtered down on the GPU first.
    /// </summary>
    public unsafe void ReadPixels(Span<byte> rgba)
    {
        var source = target;
        if (supersample > 1)
        {
            // Bilinear sampling halfway between texels averages each block of the larger picture.
            downsampled ??= Raylib.LoadRenderTexture(Width, Height);
            Raylib.BeginTextureMode(downsampled.Value);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
                new Rectangle(0, 0, Width, Height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            source = downsampled.Value;
        }
        if (GlPixels.Available)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(source.Id);
            GlPixels.Read(Width, Height, rgba);
            Rlgl.DisableFramebuffer();
            return;
        }
        var image = Raylib.LoadImageFromTexture(source.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<byte>(image.Data, Width * Height * 4).CopyTo(rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Raylib.UnloadRenderTexture(target);
        if (downsampled is { } small) Raylib.UnloadRenderTexture(small);
        GpuTally.RenderTarget(Bytes, -1);
        disposed = true;
    }
}
