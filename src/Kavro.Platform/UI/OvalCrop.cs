using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Cuts an oval out of a picture: the pixels of a rectangle, clear outside the ellipse that fills it.</summary>
internal static class OvalCrop
{
    /// <param name="area">The rectangle as fractions of the picture, from its lower-left corner.</param>
    public static ImageData Cut(ImageData picture, RectF area)
    {
        var x0 = (int)MathF.Round(area.Min.X * picture.Width);
        var x1 = (int)MathF.Round(area.Max.X * picture.Width);
        // Picture rows run from the top.
        var y0 = (int)MathF.Round((1 - area.Max.Y) * picture.Height);
        var y1 = (int)MathF.Round((1 - area.Min.Y) * picture.Height);
        x0 = Math.Clamp(x0, 0, picture.Width - 1);
        y0 = Math.Clamp(y0, 0, picture.Height - 1);
        var width = Math.Clamp(x1 - x0, 1, picture.Width - x0);
        var height = Math.Clamp(y1 - y0, 1, picture.Height - y0);
        var cut = new ImageData(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var u = (x + 0.5f) / width * 2 - 1;
            var v = (y + 0.5f) / height * 2 - 1;
            if (u * u + v * v > 1) continue;
            var from = ((y0 + y) * picture.Width + x0 + x) * 4;
            Array.Copy(picture.Rgba, from, cut.Rgba, (y * width + x) * 4, 4);
        }
        return cut;
    }
}
