using System.Buffers.Binary;
using System.Text;

namespace Kavro.App.Backend;

/// <summary>What "nfs.gd" holds: the inbox, newest first, and the id of the last push message seen.</summary>
public sealed record InboxDocument(IReadOnlyList<GameHelper.Notification> Entries, string? LastMessageId);

/// <summary>
/// The bytes of "nfs.gd": "KVIN", a version byte, the last message id, an entry count, then each
/// entry's title, type and url. Every text is a 32-bit little-endian byte length (-1 when absent)
/// followed by that much UTF-8. Reading checks every length against what is left and refuses
/// anything else, so a damaged file never becomes a half-read inbox.
/// </summary>
public static class InboxFile
{
    public const byte Version = 1;
    private static readonly byte[] Magic = "KVIN"u8.ToArray();
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(InboxDocument document)
    {
        using var bytes = new MemoryStream();
        bytes.Write(Magic);
        bytes.WriteByte(Version);
        WriteText(bytes, document.LastMessageId);
        WriteInt(bytes, document.Entries.Count);
        foreach (var entry in document.Entries)
        {
            WriteText(bytes, entry.title);
            WriteText(bytes, entry.type);
            WriteText(bytes, entry.url);
        }
        return bytes.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not an inbox of this version.</exception>
    public static InboxDocument Decode(byte[] bytes)
    {
        var reader = new Reader(bytes);
        if (!reader.Take(Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException("it is not an inbox file");
        var version = reader.Take(1)[0];
        if (version != Version) throw new InvalidDataException($"inbox version {version} is not known");
        var lastId = reader.Text();
        var count = reader.Int();
        // Each entry takes at least 12 bytes, which bounds the count before anything is allocated.
        if (count < 0 || count > reader.Left / 12) throw new InvalidDataException($"it claims {count} entries");
        var entries = new List<GameHelper.Notification>(count);
        for (var i = 0; i < count; i++)
            entries.Add(new GameHelper.Notification { title = reader.Text(), type = reader.Text(), url = reader.Text() });
        if (reader.Left != 0) throw new InvalidDataException($"{reader.Left} bytes follow the last entry");
        return new InboxDocument(entries, lastId);
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        stream.Write(four);
    }

    private static void WriteText(Stream stream, string? text)
    {
        if (text == null)
        {
            WriteInt(stream, -1);
            return;
        }
        // A lone surrogate is written as U+FFFD rather than refused: the rest of the inbox still saves.
        var utf8 = Encoding.UTF8.GetBytes(text);
        WriteInt(stream, utf8.Length);
        stream.Write(utf8);
    }

    private sealed class Reader(byte[] bytes)
    {
        private int position;

        public int Left => bytes.Length - position;

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count > Left) throw new InvalidDataException("it ends too early");
            position += count;
            return bytes.AsSpan(position - count, count);
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public string? Text()
        {
            var length = Int();
            if (length == -1) return null;
            if (length < 0) throw new InvalidDataException($"a text of length {length}");
            try { return StrictUtf8.GetString(Take(length)); }
            catch (DecoderFallbackException) { throw new InvalidDataException("a text is not UTF-8"); }
        }
    }
}
