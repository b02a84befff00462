using System.Buffers.Binary;

namespace Kavro.Platform.UI;

/// <summary>
/// raylib scales a font so that its line (ascent to descent) is the asked pixel size, and packs its
/// atlas in rows of that height: a glyph taller than the line (an accent over a capital, a tall "$")
/// runs into the next row, where it is cut and smudges its neighbour, and raylib warns about it.
/// For such a font the line is lengthened below, in a copy of the file, until every glyph to be
/// loaded fits; text drawn with it is asked larger by the same ratio, so it keeps its size and baseline.
/// </summary>
internal static class FontFit
{
    /// <summary>The file to load, the pixel size to ask raylib for and the ratio to draw text larger by,
    /// for glyphs of <paramref name="size"/> pixels per line.</summary>
    public static (byte[] File, int Size, float Scale) For(byte[] file, IReadOnlyList<int> codepoints, int size)
    {
        var tables = Tables(file);
        if (!tables.TryGetValue("hhea", out var hhea) || Tallest(file, tables, codepoints) is not { } tallest) return (file, size, 1);
        var ascent = I16(file, hhea + 4);
        var descent = I16(file, hhea + 6);
        var line = ascent - descent;
        // A rasterised glyph may take one pixel more than its outline's height, from rounding both ends.
        var needed = (int)Math.Ceiling((double)tallest * size / line + 1);
        if (needed <= size) return (file, size, 1);
        var longer = (int)Math.Ceiling((double)line * needed / size);
        var copy = (byte[])file.Clone();
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(hhea + 6), checked((short)(ascent - longer)));
        return (copy, needed, (float)longer / line);
    }

    /// <summary>The height of the tallest outline among the codepoints' glyphs, in font units; for fonts
    /// without TrueType outlines, the height of the box around all of the font's glyphs.</summary>
    private static int? Tallest(byte[] f, Dictionary<string, int> tables, IReadOnlyList<int> codepoints)
    {
        if (!tables.TryGetValue("head", out var head)) return null;
        if (!tables.TryGetValue("loca", out var loca) || !tables.TryGetValue("glyf", out var glyf) || Cmap(f, tables) is not { } cmap)
            return I16(f, head + 42) - I16(f, head + 38);
        var longOffsets = I16(f, head + 50) == 1;
        int Offset(int glyph) => longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * glyph)) : 2 * U16(f, loca + 2 * glyph);
        var tallest = 0;
        foreach (var c in codepoints)
        {
            var g = GlyphOf(f, cmap, c);
            if (g == 0 || Offset(g + 1) == Offset(g)) continue;
            var box = glyf + Offset(g);
            tallest = Math.Max(tallest, I16(f, box + 8) - I16(f, box + 4));
        }
        return tallest;
    }

    // The Unicode map: a full-range table (format 12) where there is one, else the basic one (format 4).
    private static int? Cmap(byte[] f, Dictionary<string, int> tables)
    {
        if (!tables.TryGetValue("cmap", out var cmap)) return null;
        int? basic = null;
        for (var i = 0; i < U16(f, cmap + 2); i++)
        {
            var record = cmap + 4 + 8 * i;
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 4));
            var format = U16(f, at);
            if (format == 12 && (U16(f, record) == 0 || U16(f, record) == 3)) return at;
            if (format == 4 && (U16(f, record) == 0 || U16(f, record) == 3)) basic ??= at;
        }
        return basic;
    }

    private static int GlyphOf(byte[] f, int table, int c)
    {
        if (U16(f, table) == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(table + 12));
            for (var i = 0; i < groups; i++)
            {
                var g = table + 16 + 12 * i;
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g));
                if (c >= start && c <= (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g + 4)))
                    return c - start + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(g + 8));
            }
            return 0;
        }
        var segments = U16(f, table + 6) / 2;
        var ends = table + 14;
        for (var s = 0; s < segments; s++)
        {
            if (c > U16(f, ends + 2 * s)) continue;
            var start = U16(f, ends + 2 * segments + 2 + 2 * s);
            if (c < start) return 0;
            var delta = I16(f, ends + 4 * segments + 2 + 2 * s);
            var rangeAt = ends + 6 * segments + 2 + 2 * s;
            var range = U16(f, rangeAt);
            if (range == 0) return (c + delta) & 0xFFFF;
            var glyph = U16(f, rangeAt + range + 2 * (c - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static Dictionary<string, int> Tables(byte[] f)
    {
        var tables = new Dictionary<string, int>();
        if (f.Length < 12) return tables;
        for (var i = 0; i < U16(f, 4) && 28 + 16 * i <= f.Length; i++)
        {
            var record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f, record, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 8));
        }
        return tables;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
    private static int I16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
}
