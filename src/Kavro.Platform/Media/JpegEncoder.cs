/*
 * Turns an RGBA picture into a complete JPEG in memory. Encode scales the quantisation tables,
 * writes the headers, then takes 8 × 8 blocks left to right and top to bottom through ReadBlock,
 * EncodeBlock for each component, and one shared BitWriter. A decoder reads its tables from the
 * headers, so the blocks must be coded with the same ones that were written there. Each DC value
 * is stored as a difference from the block before, so the block order cannot change.
 */
namespace Kavro.Platform.Media;

/// <summary>
/// A baseline JPEG encoder (JFIF, YCbCr without chroma subsampling, the standard's example tables
/// scaled by quality). Pixels are 8-bit RGBA rows from the top; alpha is dropped.
/// </summary>
public static class JpegEncoder
{
    /// <summary>The quality used when none is given, the usual default of picture encoders.</summary>
    public const int DefaultQuality = 75;

    private static readonly HuffmanTable DcLuminance = new(JpegTables.DcLuminanceCounts, JpegTables.DcSymbols);
    private static readonly HuffmanTable AcLuminance = new(JpegTables.AcLuminanceCounts, JpegTables.AcLuminanceSymbols);
    private static readonly HuffmanTable DcChrominance = new(JpegTables.DcChrominanceCounts, JpegTables.DcSymbols);
    private static readonly HuffmanTable AcChrominance = new(JpegTables.AcChrominanceCounts, JpegTables.AcChrominanceSymbols);
    private static readonly float[] Cosines = BuildCosines();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int quality = DefaultQuality)
    {
        // The frame header stores each side in two bytes, hence the upper limit.
        if (width <= 0 || height <= 0 || width > ushort.MaxValue || height > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"A JPEG picture cannot be {width} × {height}.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));

        var luminanceTable = Scale(JpegTables.LuminanceQuantisation, quality);
        var chrominanceTable = Scale(JpegTables.ChrominanceQuantisation, quality);
        using var output = new MemoryStream();
        WriteHeaders(output, width, height, luminanceTable, chrominanceTable);

        var bits = new BitWriter(output);
        var (y, cb, cr) = (new float[64], new float[64], new float[64]);
        // Each component keeps its own running DC value, starting at zero because a decoder starts
        // there too.
        int previousY = 0, previousCb = 0, previousCr = 0;
        for (var by = 0; by < height; by += 8)
        for (var bx = 0; bx < width; bx += 8)
        {
            ReadBlock(rgba, width, height, bx, by, y, cb, cr);
            previousY = EncodeBlock(bits, y, luminanceTable, previousY, DcLuminance, AcLuminance);
            previousCb = EncodeBlock(bits, cb, chrominanceTable, previousCb, DcChrominance, AcChrominance);
            previousCr = EncodeBlock(bits, cr, chrominanceTable, previousCr, DcChrominance, AcChrominance);
        }
        // The end marker bypasses the bit writer, so the last partial byte has to reach the stream
        // first.
        bits.Flush();
        output.Write([0xFF, 0xD9]);
        return output.ToArray();
    }

    /// <summary>The 8 × 8 block at (bx, by) as level-shifted Y, Cb and Cr; edge pixels repeat past the picture.</summary>
    private static void ReadBlock(ReadOnlySpan<byte> rgba, int width, int height, int bx, int by, float[] y, float[] cb, float[] cr)
    {
        for (var row = 0; row < 8; row++)
        for (var col = 0; col < 8; col++)
        {
            // With a width of 10, the block at 8 reads columns 8 and 9, then 9 six more times; the
            // header's true size lets a decoder drop the padding.
            var px = Math.Min(bx + col, width - 1);
            var py = Math.Min(by + row, height - 1);
            var i = (py * width + px) * 4;
            float r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            var k = row * 8 + col;
            // Only Y needs the shift by 128: the Cb and Cr weights each sum to zero, so grey
            // already gives 0.
            y[k] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
            cb[k] = -0.168736f * r - 0.331264f * g + 0.5f * b;
            cr[k] = 0.5f * r - 0.418688f * g - 0.081312f * b;
        }
    }

    /// <summary>Transforms, quantises and writes one block; returns its DC value for the next block's difference.</summary>
    private static int EncodeBlock(BitWriter bits, float[] block, byte[] quantisation, int previousDc, HuffmanTable dc, HuffmanTable ac)
    {
        Span<int> coefficients = stackalloc int[64];
        for (var v = 0; v < 8; v++)
        for (var u = 0; u < 8; u++)
        {
            var sum = 0f;
            for (var row = 0; row < 8; row++)
            for (var col = 0; col < 8; col++)
                sum += block[row * 8 + col] * Cosines[u * 8 + col] * Cosines[v * 8 + row];
            var scale = (u == 0 ? MathF.Sqrt(0.5f) : 1f) * (v == 0 ? MathF.Sqrt(0.5f) : 1f) / 4f;
            // A flat block of 100 sums to 6400 at u = v = 0; times the scale of 0.125 that is 800,
            // and a quantisation step of 16 stores 50.
            coefficients[v * 8 + u] = (int)MathF.Round(sum * scale / quantisation[v * 8 + u]);
        }

        var dcValue = coefficients[0];
        WriteValue(bits, dc, 0, dcValue - previousDc);
        var run = 0;
        for (var k = 1; k < 64; k++)
        {
            // Zigzag order visits low frequencies first, which gathers the zeros into long runs
            // near the end.
            var value = coefficients[JpegTables.ZigZag[k]];
            if (value == 0) { run++; continue; }
            // The symbol has four bits for the run, so 0xF0 stands for sixteen zeros: a run of 35
            // writes it twice and leaves 3. Waiting for a nonzero value keeps trailing zeros out
            // of this.
            for (; run > 15; run -= 16) bits.Write(ac.Codes[0xF0], ac.Lengths[0xF0]);
            WriteValue(bits, ac, run, value);
            run = 0;
        }
        // The end-of-block code covers all trailing zeros; a block whose last coefficient is
        // nonzero is already full and gets none.
        if (run > 0) bits.Write(ac.Codes[0x00], ac.Lengths[0x00]);
        return dcValue;
    }

    /// <summary>Writes the symbol (zero run, size) and then the value's own bits.</summary>
    private static void WriteValue(BitWriter bits, HuffmanTable table, int run, int value)
    {
        var magnitude = Math.Abs(value);
        var size = 0;
        while (magnitude >> size != 0) size++;
        var symbol = (run << 4) | size;
        bits.Write(table.Codes[symbol], table.Lengths[symbol]);
        // Negative values are offset so that their top bit is 0: 5 has size 3 and writes 101,
        // while -5 becomes -5 + 8 - 1 = 2 and writes 010.
        if (size > 0) bits.Write(value >= 0 ? value : value + (1 << size) - 1, size);
    }

    private static void WriteHeaders(Stream s, int width, int height, byte[] luminance, byte[] chrominance)
    {
        s.Write([0xFF, 0xD8]);
        s.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        WriteQuantisation(s, 0, luminance);
        WriteQuantisation(s, 1, chrominance);
        s.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        WriteHuffman(s, 0x00, DcLuminance);
        WriteHuffman(s, 0x10, AcLuminance);
        WriteHuffman(s, 0x01, DcChrominance);
        WriteHuffman(s, 0x11, AcChrominance);
        s.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteQuantisation(Stream s, byte id, byte[] table)
    {
        s.Write([0xFF, 0xDB, 0, 67, id]);
        // Tables are held row by row but stored in zigzag order, matching the coefficients.
        for (var k = 0; k < 64; k++) s.WriteByte(table[JpegTables.ZigZag[k]]);
    }

    private static void WriteHuffman(Stream s, byte classAndId, HuffmanTable table)
    {
        // The segment length counts its own two bytes, the class byte, the sixteen counts and the
        // symbols.
        var length = 2 + 1 + 16 + table.Symbols.Length;
        s.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        s.Write(table.Counts);
        s.Write(table.Symbols);
    }

    private static byte[] Scale(byte[] table, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        // Quality 50 gives 100 percent and leaves the table as it is; 75 gives 50, turning a step
        // of 16 into 8; 25 gives 200.
        var factor = quality < 50 ? 5000 / quality : 200 - quality * 2;
        // The lower bound of 1 keeps EncodeBlock from dividing by zero, and the upper bound fits
        // the one-byte entries.
        return table.Select(q => (byte)Math.Clamp((q * factor + 50) / 100, 1, 255)).ToArray();
    }

    private static float[] BuildCosines()
    {
        var c = new float[64];
        for (var u = 0; u < 8; u++)
        for (var x = 0; x < 8; x++)
            c[u * 8 + x] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16);
        return c;
    }

    /// <summary>Packs entropy-coded bits into bytes, stuffing a zero after every 0xFF.</summary>
    private sealed class BitWriter(Stream output)
    {
        private int buffer;
        private int count;

        public void Write(int bits, int length)
        {
            for (var i = length - 1; i >= 0; i--)
            {
                // Bits enter highest first, so codes can straddle byte borders.
                buffer = (buffer << 1) | ((bits >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        /// <summary>Pads the last byte with one-bits.</summary>
        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }

        private void Emit()
        {
            output.WriteByte((byte)buffer);
            // Without the zero, a decoder would take a data byte of 0xFF as the start of a marker.
            if (buffer == 0xFF) output.WriteByte(0);
            buffer = 0;
            count = 0;
        }
    }
}
