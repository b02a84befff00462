using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>
/// Text drawn on the CPU into a picture, without a window: the glyphs of a font file are rasterised
/// at one size and laid along centred lines, with a soft dark shadow so the text reads on any picture.
/// </summary>
public static class TextPicture
{
    private const float LineSpacing = 1.15f;
    private const float Fill = 0.9f;

    /// <summary>
    /// The lines of <paramref name="text"/> centred in a transparent picture of the given size, in
    /// <paramref name="color"/>, <paramref name="fontSize"/> pixels high or smaller so the longest line
    /// fits nine tenths of the width.
    /// </summary>
    /// <exception cref="IOException">The font file cannot be read.</exception>
    public static ImageData Draw(string fontFile, string text, int fontSize, Color color, int width, int height)
    {
        var font = File.ReadAllBytes(fontFile);
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Append(' ').Distinct().ToArray();
        var glyphs = Rasterise(font, codepoints, fontSize);
        var widest = lines.Max(l => LineWidth(l, glyphs));
        var fit = Math.Min(width * Fill / Math.Max(1, widest), height * Fill / (lines.Length * fontSize * LineSpacing));
        if (fit < 1) glyphs = Rasterise(font, codepoints, fontSize = Math.Max(8, (int)(fontSize * fit)));

        var coverage = new byte[width * height];
        var lineHeight = (int)(fontSize * LineSpacing);
        var top = (height - lines.Length * lineHeight) / 2;
        foreach (var line in lines)
        {
            var x = (width - LineWidth(line, glyphs)) / 2;
            foreach (var rune in line.EnumerateRunes())
            {
                if (!glyphs.TryGetValue(rune.Value, out var g)) continue;
                Stamp(coverage, width, height, g, x + g.OffsetX, top + g.OffsetY);
                x += g.Advance;
            }
            top += lineHeight;
        }
        return Compose(coverage, width, height, color, Math.Max(1, fontSize / 24));
    }

    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

    private static unsafe Dictionary<int, Glyph> Rasterise(byte[] font, int[] codepoints, int size)
    {
        var glyphs = new Dictionary<int, Glyph>();
        fixed (byte* data = font)
        fixed (int* wanted = codepoints)
        {
            var infos = Raylib.LoadFontData(data, font.Length, size, wanted, codepoints.Length, FontType.Default);
            if (infos == null) throw new IOException("The font file holds no usable font.");
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var info = infos[i];
                    var image = info.Image;
                    var pixels = new byte[Math.Max(0, image.Width * image.Height)];
                    // Default fonts are rasterised as one grey byte a pixel.
                    if (image.Data != null && pixels.Length > 0) new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                    var advance = info.AdvanceX > 0 ? info.AdvanceX : image.Width;
                    glyphs[info.Value] = new Glyph(info.OffsetX, info.OffsetY, advance, image.Width, image.Height, pixels);
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, codepoints.Length);
            }
        }
        return glyphs;
    }

    private static int LineWidth(string line, Dictionary<int, Glyph> glyphs) =>
        line.EnumerateRunes().Sum(r => glyphs.TryGetValue(r.Value, out var g) ? g.Advance : 0);

    private static void Stamp(byte[] coverage, int width, int height, Glyph g, int left, int top)
    {
        for (var y = 0; y < g.Height; y++)
        {
            var row = top + y;
            if (row < 0 || row >= height) continue;
            for (var x = 0; x < g.Width; x++)
            {
                var column = left + x;
                if (column < 0 || column >= width) continue;
                ref var c = ref coverage[row * width + column];
                c = Math.Max(c, g.Coverage[y * g.Width + x]);
            }
        }
    }

    // The text over its shadow, dropped down and right by a few pixels, in straight (not premultiplied) alpha.
    private static ImageData Compose(byte[] coverage, int width, int height, Color color, int drop)
    {
        const float ShadowAlpha = 0.5f;
        var image = new ImageData(width, height);
        var rgba = image.Rgba;
        var (r, g, b) = (color.R8 / 255f, color.G8 / 255f, color.B8 / 255f);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var text = coverage[y * width + x] / 255f * color.A;
                var shadow = x >= drop && y >= drop ? coverage[(y - drop) * width + x - drop] / 255f * ShadowAlpha * color.A : 0;
                var alpha = text + shadow * (1 - text);
                if (alpha <= 0) continue;
                var i = (y * width + x) * 4;
                rgba[i] = (byte)MathF.Round(r * text / alpha * 255);
                rgba[i + 1] = (byte)MathF.Round(g * text / alpha * 255);
                rgba[i + 2] = (byte)MathF.Round(b * text / alpha * 255);
                rgba[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        return image;
    }
}
