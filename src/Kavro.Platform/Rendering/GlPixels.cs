using System.Runtime.InteropServices;

namespace Kavro.Platform.Rendering;

/// <summary>Reads the bound framebuffer straight into the caller's memory, which raylib's own read-back
/// (a fresh native copy each call) cannot; the window's context comes from the system GL library.</summary>
internal static partial class GlPixels
{
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>Whether this platform's GL library is at hand (else callers read through raylib).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    public static unsafe void Read(int width, int height, Span<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The buffer is smaller than the picture.", nameof(rgba));
        fixed (byte* data = rgba) glReadPixels(0, 0, width, height, Rgba, UnsignedByte, data);
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
}
