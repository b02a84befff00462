using Kavro.Platform.UI;
using Raylib_cs;

namespace Kavro.Platform.Tests.UI;

/// <summary>Every font the program ships, at every atlas size: no glyph is taller than raylib's
/// atlas row (where it would be cut and raylib would warn), and letters keep their size and baseline.</summary>
public class FontFitTests
{
    /// <summary>The fonts the program ships.</summary>
    internal static readonly string Folder = Path.Combine(RepositoryRoot(), "assets", "fonts");

    public static TheoryData<string, int> Fonts()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in Directory.GetFiles(Folder, "*.ttf").Order())
            foreach (var size in UiRenderer.GlyphSizes) data.Add(Path.GetFileName(file), size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryGlyph_FitsItsRow_AndLettersKeepTheirSize(string font, int size)
    {
        var original = File.ReadAllBytes(Path.Combine(Folder, font));
        var codepoints = UiRenderer.InterfaceCodepoints;
        var (file, asked, scale) = FontFit.For(original, codepoints, size);

        var glyphs = Rasterise(file, asked, codepoints);
        var tall = glyphs.Where(g => g.Image.Height > asked).Select(g => $"U+{g.Value:X4} {g.Image.Height}px").ToList();
        Assert.True(tall.Count == 0, $"taller than the {asked}px row: {string.Join(", ", tall)}");

        // "H" fits every font's line, so the file as it is shows how it should look (icon fonts have none).
        if (glyphs.SingleOrDefault(g => g.Value == 'H') is not { Image.Height: > 0 } drawn) return;
        var expected = Rasterise(original, size, ['H'])[0];
        var k = size * scale / asked;
        Assert.InRange(drawn.Image.Height * k, expected.Image.Height - 1, expected.Image.Height + 1);
        Assert.InRange(drawn.OffsetY * k, expected.OffsetY - 1, expected.OffsetY + 1);
        Assert.InRange(drawn.AdvanceX * k, expected.AdvanceX - 1, expected.AdvanceX + 1);
    }

    // What raylib makes of the file for its atlas, without a window.
    private static unsafe GlyphInfo[] Rasterise(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, "raylib could not read the font");
            var copy = new ReadOnlySpan<GlyphInfo>(glyphs, codepoints.Length).ToArray();
            var result = copy.Where(g => g.Image.Height > 0).ToArray();
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return result;
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavro.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Kavro.sln is not above the test's folder.");
    }
}
