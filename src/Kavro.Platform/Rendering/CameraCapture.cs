using Kavro.Platform.Host;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>
/// Lets the frame's own drawing of the main camera serve as a recording's picture, so that a
/// recording does not draw the scene a second time. Asked for before a frame, the scene renderer
/// draws the main camera into this picture and shows it on screen from there; the next frame reads
/// it back. Only a camera that fills a target of exactly the asked size is taken this way.
/// </summary>
public sealed class CameraCapture : IDisposable
{
    private RenderTarget? target;
    private (int Width, int Height)? wanted;
    private bool fresh;

    /// <summary>Asks for the coming frame's main camera at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Request(int width, int height) => wanted = (width, height);

    /// <summary>
    /// Copies the last frame's picture into <paramref name="rgba"/> (rows from the bottom, like
    /// <see cref="RenderTarget.ReadPixels(Span{byte})"/>); false when no frame drew one of that size
    /// since the last read.
    /// </summary>
    public bool TryRead(int width, int height, Span<byte> rgba)
    {
        if (!fresh || target is not { } t || t.Width != width || t.Height != height) return false;
        fresh = false;
        t.ReadPixels(rgba);
        return true;
    }

    /// <summary>The picture to draw <paramref name="camera"/> into this frame, or null to draw it straight.</summary>
    internal RenderTarget? Take(Camera camera, Engine engine)
    {
        if (wanted is not { } size || camera != Camera.Main(engine)) return null;
        wanted = null;
        var (width, height) = Graphics.TargetSize;
        // The picture stands in for the camera on screen, pixel for pixel, so it must fill the
        // screen at its own size and paint every pixel itself.
        if (camera.ClearColor is null || (width, height) != size ||
            camera.PixelViewport(width, height) != (0, 0, width, height))
            return null;
        if (target is not { } t || t.Width != width || t.Height != height)
        {
            target?.Dispose();
            target = t = new RenderTarget(width, height, supersample: 1);
        }
        fresh = true;
        return t;
    }

    /// <summary>Shows the picture just drawn at the screen's origin as it is, without blending.</summary>
    internal static void Show(RenderTarget picture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = picture.ColorTexture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, picture.Width, picture.Height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => target?.Dispose();
}
