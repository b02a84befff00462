using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;

namespace Kavro.Server.Auth;

/// <summary>
/// An open-addressing table from MD5(decimal millisecond time) to the time, for one run of
/// <see cref="Length"/> consecutive milliseconds. Slots keep a 32-bit tag of the hash and the offset;
/// a tag match is confirmed by hashing the candidate time again.
/// </summary>
internal sealed class TimeHashSegment
{
    public const int Bits = 16;
    public const long Length = 1L << Bits;
    private const int Capacity = 1 << (Bits + 1);
    private const int Mask = Capacity - 1;

    private readonly uint[] tags = new uint[Capacity];
    private readonly int[] offsets = new int[Capacity]; // offset + 1; 0 marks an empty slot

    public TimeHashSegment(long number)
    {
        Number = number;
        Span<byte> hash = stackalloc byte[16];
        var first = number << Bits;
        for (var offset = 0; offset < Length; offset++)
        {
            HashTime(first + offset, hash);
            var slot = Slot(hash);
            while (offsets[slot] != 0) slot = (slot + 1) & Mask;
            tags[slot] = Tag(hash);
            offsets[slot] = offset + 1;
        }
    }

    /// <summary>Segment number: the time divided by <see cref="Length"/>.</summary>
    public long Number { get; }

    public static long NumberOf(long unixMs) => unixMs >> Bits;

    public long? Find(ReadOnlySpan<byte> md5)
    {
        var tag = Tag(md5);
        Span<byte> check = stackalloc byte[16];
        for (var slot = Slot(md5); offsets[slot] != 0; slot = (slot + 1) & Mask)
        {
            if (tags[slot] != tag) continue;
            var time = (Number << Bits) + offsets[slot] - 1;
            HashTime(time, check);
            if (check.SequenceEqual(md5)) return time;
        }
        return null;
    }

    public static void HashTime(long unixMs, Span<byte> md5)
    {
        Span<byte> digits = stackalloc byte[20];
        Utf8Formatter.TryFormat(unixMs, digits, out var written);
        MD5.HashData(digits[..written], md5);
    }

    private static uint Tag(ReadOnlySpan<byte> md5) => BinaryPrimitives.ReadUInt32LittleEndian(md5);

    private static int Slot(ReadOnlySpan<byte> md5) => (int)(BinaryPrimitives.ReadUInt32LittleEndian(md5[4..]) & Mask);
}
