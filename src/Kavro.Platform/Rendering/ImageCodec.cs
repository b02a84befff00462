using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>PNG and JPEG reading and writing on the CPU (raylib's image loaders; no window needed).</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG, JPEG, BMP or TGA bytes; null when the bytes are no picture we can read.</summary>
    public static unsafe ImageData? Decode(byte[] bytes)
    {
        var type = SniffFileType(bytes);
        if (type == null) return null;
        Host.RaylibLog.Install();
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            return new ImageData(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A PNG's or JPEG's size from its header, without decoding it; null when the header cannot tell.</summary>
    public static (int Width, int Height)? ReadSize(byte[] b)
    {
        if (SniffFileType(b) == ".png")
            return b.Length >= 24 ? (BigEndian(b, 16, 4), BigEndian(b, 20, 4)) : null;
        if (SniffFileType(b) != ".jpg") return null;
        // Walk the segments to the first frame header (SOF0 to SOF15 but the tables DHT, JPG and DAC).
        var i = 2;
        while (i + 9 < b.Length && b[i] == 0xFF)
        {
            var marker = b[i + 1];
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
                return (BigEndian(b, i + 7, 2), BigEndian(b, i + 5, 2));
            i += 2 + BigEndian(b, i + 2, 2);
        }
        return null;
    }

    private static int BigEndian(byte[] b, int at, int count)
    {
        var value = 0L;
        for (var k = 0; k < count; k++) value = value << 8 | b[at + k];
        return (int)Math.Min(value, int.MaxValue);
    }

    public static ImageData? DecodeFile(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static byte[] EncodePng(ImageData image) => Encode(image, ".png");

    /// <summary>Baseline JPEG at raylib's fixed quality of 90.</summary>
    public static byte[] EncodeJpeg(ImageData image) => Encode(image, ".jpg");

    /// <summary>Writes by the path's extension: ".png", ".jpg" or ".jpeg". Written beside the
    /// target first and moved over it, so a reader never sees half a file.</summary>
    public static void Save(ImageData image, string path)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        var bytes = extension switch
        {
            ".png" => EncodePng(image),
            ".jpg" or ".jpeg" => EncodeJpeg(image),
            _ => throw new ArgumentException($"Unsupported image type '{extension}'.", nameof(path)),
        };
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    // raylib exports only PNG to memory; other formats go through a private temporary file.
    private static unsafe byte[] Encode(ImageData image, string fileType)
    {
        Host.RaylibLog.Install();
        fixed (byte* data = image.Rgba)
        {
            var rlImage = new Image
            {
                Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var temp = Path.Combine(Path.GetTempPath(), $"kavro-{Guid.NewGuid():N}{fileType}");
            try
            {
                if (!Raylib.ExportImage(rlImage, temp)) throw new IOException($"Could not encode a {fileType} picture.");
                return File.ReadAllBytes(temp);
            }
            finally
            {
                File.Delete(temp);
            }
        }
    }

    private static string? SniffFileType(byte[] b) => b switch
    {
        [0x89, 0x50, 0x4E, 0x47, ..] => ".png",
        [0xFF, 0xD8, 0xFF, ..] => ".jpg",
        [0x42, 0x4D, ..] => ".bmp",
        _ => null,
    };
}
