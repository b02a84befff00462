using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

/// <summary>Text drawn into a picture without a window: in its colour, centred, and never wider than the picture allows.</summary>
public class TextPictureTests
{
    private static readonly string Font = Path.Combine(Repository.Root(), "assets", "fonts", "Lobster-Regular.ttf");

    // The columns and rows that hold the text's own colour (its shadow is dark).
    private static (int Left, int Right, int Top, int Bottom, int Count) Coloured(ImageData image)
    {
        var (left, right, top, bottom, count) = (int.MaxValue, -1, int.MaxValue, -1, 0);
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.A < 0.5f || p.R < 0.8f || p.G > 0.3f) continue;
                (left, right, top, bottom, count) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y), count + 1);
            }
        return (left, right, top, bottom, count);
    }

    [Theory]
    [InlineData("Hi", 640, 360)]
    [InlineData("A title far too long to fit in one narrow picture at this size", 360, 640)]
    [InlineData("Two\nlines", 640, 360)]
    public void TheText_IsDrawnInItsColour_CentredAndInsideNineTenthsOfThePicture(string text, int width, int height)
    {
        var image = TextPicture.Draw(Font, text, 72, new Color(1, 0, 0), width, height);

        var (left, right, top, bottom, count) = Coloured(image);
        Assert.True(count > 200, "hardly any text drawn");
        Assert.InRange(left, width / 20 - 2, width);
        Assert.InRange(right, 0, width - width / 20 + 2);
        Assert.InRange((left + right) / 2.0, width / 2.0 - width / 10.0, width / 2.0 + width / 10.0);
        Assert.InRange((top + bottom) / 2.0, height / 2.0 - height / 8.0, height / 2.0 + height / 8.0);
        // Away from the text the picture stays clear, so only the text covers the video.
        Assert.Equal(0, image.GetPixel(0, 0).A8);
    }
}
