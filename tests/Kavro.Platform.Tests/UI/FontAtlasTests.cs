/*
 * Checks that a font rasterised on a pool thread and then uploaded equals the one raylib loads by
 * itself from the fitted file. The work runs inside OffscreenGraphics.Run, since uploading and
 * reading textures need a graphics context. Same compares sizes, atlas rectangles, glyph placement
 * and pixels, and the test collects the fonts that differ, so a failure names them.
 */
using Kavro.Platform.Rendering;
using Kavro.Platform.Tests.Rendering;
using Kavro.Platform.UI;
using Raylib_cs;

namespace Kavro.Platform.Tests.UI;

/// <summary>A font rasterised on a worker thread and uploaded on the window's is the font raylib's own loader makes.</summary>
public class FontAtlasTests
{
    [DisplayFact]
    public void TheFontRasterisedOnAWorker_IsTheOneRaylibsLoaderMakes()
    {
        // A plain font, and one that FontFit lengthens, at a small and at the large atlas size.
        var differing = OffscreenGraphics.Run(() => new[] { ("Roboto-Bold.ttf", 48), ("Lobster-Regular.ttf", 176) }
            .Where(c => !Same(Path.Combine(FontFitTests.Folder, c.Item1), c.Item2)).ToList());
        Assert.Empty(differing);
    }

    private static unsafe bool Same(string path, int glyphs)
    {
        var codepoints = UiRenderer.InterfaceCodepoints;
        {
            // The task covers Rasterise alone; Result waits for it, and Upload then runs on the
            // calling thread, which has the graphics context.
            var ours = Task.Run(() => FontAtlas.Rasterise(path, codepoints, glyphs)).Result!.Upload();
            var (fitted, size, _) = FontFit.For(File.ReadAllBytes(path), codepoints, glyphs);
            var theirs = Raylib.LoadFontFromMemory(".ttf", fitted, size, codepoints, codepoints.Length);
            try
            {
                // The counts are compared first: && stops at a difference, so indexing their
                // glyphs by our count stays in range.
                return (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding) == (theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding) &&
                       new ReadOnlySpan<Rectangle>(ours.Recs, ours.GlyphCount).SequenceEqual(new ReadOnlySpan<Rectangle>(theirs.Recs, theirs.GlyphCount)) &&
                       Enumerable.Range(0, ours.GlyphCount).All(i => Placement(ours.Glyphs[i]) == Placement(theirs.Glyphs[i])) &&
                       Pixels(ours.Texture).SequenceEqual(Pixels(theirs.Texture));
            }
            finally
            {
                Raylib.UnloadFont(ours);
                Raylib.UnloadFont(theirs);
            }
        }
    }

    private static (int, int, int, int, int, int) Placement(GlyphInfo g) => (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height);

    private static unsafe byte[] Pixels(Texture2D texture)
    {
        // The image is a copy in main memory that must be unloaded, so ToArray takes the bytes
        // before the finally frees them.
        var image = Raylib.LoadImageFromTexture(texture);
        try { return new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }
}
