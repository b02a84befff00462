using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Kavro.Platform.UI;

/// <summary>
/// A font's glyphs rasterised into an atlas picture the way raylib's font loader does it. That work
/// needs no graphics context, so it may run on any thread; <see cref="Upload"/>, on the window's
/// thread, makes the drawable font of it.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // raylib's padding around each glyph of a TrueType atlas.
    private const int Padding = 4;

    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly RImage atlas;
    private readonly int count;
    private readonly int size;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, RImage atlas, int count, int size, float scale)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.count = count;
        this.size = size;
        Scale = scale;
    }

    /// <summary>How much larger than the label to ask raylib for text (see <see cref="FontFit"/>).</summary>
    public float Scale { get; }

    /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="glyphSize"/> pixels; null when the file holds no usable font.</summary>
    public static FontAtlas? Rasterise(string path, int[] codepoints, int glyphSize)
    {
        var (file, size, scale) = FontFit.For(File.ReadAllBytes(path), codepoints, glyphSize);
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // Each glyph keeps its picture cut from the atlas, as raylib's loader leaves it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new FontAtlas(glyphs, recs, atlas, codepoints.Length, size, scale);
        }
    }

    /// <summary>The font, its atlas uploaded; call once, on the thread that owns the graphics context.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Discard()
    {
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
    }
}
