using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Support;

/// <summary>
/// What a screenshot shows, judged by its decoded pixels: a picture rather than one flat colour, and
/// whether two pictures show the same thing, by their peak signal-to-noise ratio (PSNR). The same
/// view a moment later (a character's idle sway) stays above 36 dB; another panel, place or camera
/// is below 30.
/// </summary>
public static class Screenshots
{
    /// <summary>At or above this (dB) two pictures are alike, below it they differ.</summary>
    public const double AlikeDecibels = 33;

    /// <summary>A window in which one colour covers more than this share is taken for blank.</summary>
    public const double FlatShare = 0.9;

    public static ImageData Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        var image = ImageCodec.DecodeFile(path);
        Assert.True(image != null, $"{path} is no picture");
        return image;
    }

    /// <summary>The share of the pixels taken by the commonest colour: 1 for a blank window.</summary>
    public static double FlatnessOf(ImageData image)
    {
        var counts = new Dictionary<int, int>();
        var rgba = image.Rgba;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var colour = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        return (double)counts.Values.Max() / (image.Width * image.Height);
    }

    /// <summary>The PSNR (dB) of the second picture against the first over red, green and blue; infinity when equal.</summary>
    public static double Decibels(ImageData a, ImageData b)
    {
        Assert.True(a.Width == b.Width && a.Height == b.Height, $"{a.Width}x{a.Height} against {b.Width}x{b.Height}");
        var sum = 0.0;
        for (var i = 0; i < a.Rgba.Length; i++)
        {
            if (i % 4 == 3) continue;
            double d = a.Rgba[i] - b.Rgba[i];
            sum += d * d;
        }
        var mean = sum / (a.Width * a.Height * 3);
        return mean == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mean);
    }

    /// <summary>Fails unless the screenshot shows more than one flat colour.</summary>
    public static void AssertPicture(string path)
    {
        var flat = FlatnessOf(Load(path));
        Assert.True(flat < FlatShare, $"{Path.GetFileName(path)} is blank: {flat:P0} of it is one colour");
    }

    /// <summary>Fails unless the second picture shows something else than the first.</summary>
    public static void AssertChanged(string before, string after)
    {
        var db = Decibels(Load(before), Load(after));
        Assert.True(db < AlikeDecibels, $"{Path.GetFileName(after)} looks like {Path.GetFileName(before)} ({db:F1} dB)");
    }

    /// <summary>Fails unless the two pictures show the same thing.</summary>
    public static void AssertAlike(string a, string b)
    {
        var db = Decibels(Load(a), Load(b));
        Assert.True(db >= AlikeDecibels, $"{Path.GetFileName(b)} differs from {Path.GetFileName(a)} ({db:F1} dB)");
    }

    /// <summary>Fails unless every screenshot is a picture and no two are alike (one picture per place, say).</summary>
    public static void AssertDistinct(IReadOnlyList<string> paths)
    {
        foreach (var path in paths) AssertPicture(path);
        var images = paths.Select(Load).ToList();
        for (var i = 0; i < images.Count; i++)
            for (var j = i + 1; j < images.Count; j++)
            {
                var db = Decibels(images[i], images[j]);
                Assert.True(db < AlikeDecibels, $"{Path.GetFileName(paths[j])} looks like {Path.GetFileName(paths[i])} ({db:F1} dB)");
            }
    }

    /// <summary>Each screenshot is a picture and each differs from the one before it.</summary>
    public static void AssertSequence(IReadOnlyList<string> paths)
    {
        foreach (var path in paths) AssertPicture(path);
        for (var i = 1; i < paths.Count; i++) AssertChanged(paths[i - 1], paths[i]);
    }
}
