/*
 * Runs a small generated picture through ImageCodec, in memory for the encoders and once through a
 * file on disk. PNG must give back the exact bytes, JPEG only the size and rough colours, and
 * bytes that hold no picture must decode to null rather than throw.
 */
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class ImageCodecTests
{
    /// <summary>
    /// Columns 0 to 19 are opaque red, the rest blue. The half-transparent part of the blue makes
    /// the PNG round trip cover alpha as well.
    /// </summary>
    private static ImageData Sample() => ImageData.Generate(40, 24, (u, v) => u < 0.5f ? new Color(1, 0, 0) : new Color(0, 0, 1, v < 0.5f ? 1 : 0.5f));

    [Fact]
    public void EncodePng_ThenDecode_RoundTripsExactly()
    {
        var image = Sample();
        var decoded = ImageCodec.Decode(ImageCodec.EncodePng(image));
        Assert.NotNull(decoded);
        Assert.Equal((40, 24), (decoded.Width, decoded.Height));
        Assert.Equal(image.Rgba, decoded.Rgba);
    }

    [Fact]
    public void EncodeJpeg_ThenDecode_KeepsSizeAndColoursApproximately()
    {
        var bytes = ImageCodec.EncodeJpeg(Sample());
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        var decoded = ImageCodec.Decode(bytes);
        Assert.NotNull(decoded);
        Assert.Equal((40, 24), (decoded.Width, decoded.Height));
        // Columns 5 and 35 lie well clear of the colour edge at column 20, where JPEG blurs the
        // two halves together.
        var left = decoded.GetPixel(5, 5);
        var right = decoded.GetPixel(35, 5);
        Assert.True(left.R > 0.8f && left.B < 0.2f, $"left {left}");
        Assert.True(right.B > 0.8f && right.R < 0.2f, $"right {right}");
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2 })]
    public void Decode_NotAPicture_ReturnsNull(byte[] bytes) => Assert.Null(ImageCodec.Decode(bytes));

    [Fact]
    public void Save_JpegPath_WritesAJpegFileWithoutLeftovers()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "shot.jpg");
        ImageCodec.Save(Sample(), path);
        Assert.Equal(0xFF, File.ReadAllBytes(path)[0]);
        // Exactly one file may remain, so a temporary file left beside the picture would fail
        // here.
        Assert.Single(Directory.GetFiles(dir));
        Directory.Delete(dir, true);
    }
}
