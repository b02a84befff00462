/*
 * Encodes generated pictures as JPEG and decodes them with raylib to see whether the picture
 * survives. Gradient supplies smooth content for the size cases and Noise supplies dense detail
 * for comparing qualities. Decode returns RGBA bytes in the layout the encoder takes, so MeanError
 * can compare both buffers index by index.
 */
using Kavro.Platform.Media;
using Raylib_cs;

namespace Kavro.Platform.Tests.Media;

public class JpegEncoderTests
{
    /// <summary>
    /// JPEG works in blocks of 8 by 8 pixels. 512 divides evenly, 500 leaves 4 pixels over and 281
    /// leaves 1, while 13 by 7 and 1 by 1 also cover sides shorter than a block.
    /// </summary>
    [Theory]
    [InlineData(500, 281)]  // partial blocks on one side
    [InlineData(512, 512)]
    [InlineData(1, 1)]
    [InlineData(13, 7)]
    public void Encode_DecodesBackToThePicture(int width, int height)
    {
        var rgba = Gradient(width, height);
        var jpeg = JpegEncoder.Encode(width, height, rgba);

        // A JPEG stream starts with the marker FF D8 and ends with FF D9.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.Equal([0xFF, 0xD9], jpeg[^2..]);
        var (w, h, decoded) = Decode(jpeg);
        Assert.Equal((width, height), (w, h));
        Assert.True(MeanError(rgba, decoded) < 4.0, $"mean error {MeanError(rgba, decoded)}");
    }

    [Fact]
    public void Encode_HigherQuality_IsCloserAndLarger()
    {
        // Noise loses much detail under coarse compression, so the two qualities differ clearly in
        // both size and error.
        var rgba = Noise(64, 64);
        var low = JpegEncoder.Encode(64, 64, rgba, quality: 20);
        var high = JpegEncoder.Encode(64, 64, rgba, quality: 95);

        Assert.True(high.Length > low.Length);
        Assert.True(MeanError(rgba, Decode(high).Rgba) < MeanError(rgba, Decode(low).Rgba));
    }

    /// <summary>
    /// Three bytes per pixel give 48 bytes where RGBA needs 64.
    /// </summary>
    [Fact]
    public void Encode_WrongBufferSize_Throws() =>
        Assert.Throws<ArgumentException>(() => JpegEncoder.Encode(4, 4, new byte[4 * 4 * 3]));

    private static byte[] Gradient(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            // The maximum avoids dividing by zero when the picture is one pixel wide. At width 13,
            // x = 6 gives 255 * 6 / 12 = 127 and x = 12 gives 255.
            rgba[i] = (byte)(255 * x / Math.Max(1, width - 1));
            rgba[i + 1] = (byte)(255 * y / Math.Max(1, height - 1));
            rgba[i + 2] = 200;
            rgba[i + 3] = 255;
        }
        return rgba;
    }

    private static byte[] Noise(int width, int height)
    {
        // The fixed seed produces the same picture for every encoding and comparison.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        return rgba;
    }

    private static double MeanError(byte[] expected, byte[] actual)
    {
        double sum = 0;
        var n = 0;
        // Steps over whole pixels and compares red, green and blue only, because JPEG stores no
        // alpha.
        for (var i = 0; i < expected.Length; i += 4)
        for (var c = 0; c < 3; c++, n++)
            sum += Math.Abs(expected[i + c] - actual[i + c]);
        return sum / n;
    }

    // raylib's own decoder reads the file, independent of the encoder under test.
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] jpeg)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImageFromMemory(".jpg", jpeg);
        Assert.True(image.Width > 0 && image.Height > 0, "the decoder rejected the file");
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                var i = (y * image.Width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
