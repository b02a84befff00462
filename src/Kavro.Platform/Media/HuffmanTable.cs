/*
 * Hands out codes by length and then by symbol position, and stores them in arrays indexed by
 * symbol value for direct lookup.
 */
namespace Kavro.Platform.Media;

/// <summary>Canonical Huffman codes built from a JPEG table's code-length counts and symbols.</summary>
internal sealed class HuffmanTable
{
    public HuffmanTable(byte[] counts, byte[] symbols)
    {
        if (counts.Length != 16 || counts.Sum(c => c) != symbols.Length)
            throw new ArgumentException("The code-length counts do not match the symbols.");
        Counts = counts;
        Symbols = symbols;
        var code = 0;
        var k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < counts[length - 1]; i++, k++)
            {
                Codes[symbols[k]] = (ushort)code++;
                Lengths[symbols[k]] = (byte)length;
            }
            // A longer code gains a zero bit: after the two-bit codes 00 and 01, the next
            // three-bit code is 100.
            code <<= 1;
        }
    }

    public byte[] Counts { get; }
    public byte[] Symbols { get; }
    public ushort[] Codes { get; } = new ushort[256];
    public byte[] Lengths { get; } = new byte[256];
}
