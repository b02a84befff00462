using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kavro.Platform.Storage;

/// <summary>
/// A document file that is replaced whole and kept twice. Each write goes to a temporary file in
/// the same folder, is flushed to disk and renamed into place (the file it replaces becomes the
/// backup "NAME.bak"), then the same bytes go the same way to the mirror "NAME.mirror". Both
/// carry a checksum of the document, so one damaged copy loses nothing: reading takes the file,
/// else the mirror, else the older backup. A damaged copy is renamed aside
/// ("NAME.damaged-TIMESTAMP") and logged, never deleted. Files written before checksums were
/// kept (the bare document) are still read.
/// </summary>
public sealed class AtomicFile
{
    /// <summary>A document larger than this is not one of ours; it is set aside unread.</summary>
    public const long MaxDocumentBytes = 64L << 20;

    private static readonly byte[] Magic = "KVF1 "u8.ToArray();
    private const int HashHexLength = 64;
    private readonly Action<string> log;

    public AtomicFile(string path, Action<string>? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        MirrorPath = Path + ".mirror";
        BackupPath = Path + ".bak";
        this.log = log ?? Console.Error.WriteLine;
    }

    public string Path { get; }
    public string MirrorPath { get; }
    public string BackupPath { get; }

    /// <summary>How the last <see cref="TryRead{T}"/> found the document.</summary>
    public ReadOutcome Outcome { get; private set; } = ReadOutcome.Missing;

    /// <summary>The damaged copies the last read set aside, for telling the user where they are.</summary>
    public IReadOnlyList<string> SetAsideFiles => setAside;
    private readonly List<string> setAside = [];

    private string TempPath => Path + ".tmp";

    /// <exception cref="IOException">The document could not be written; what was on disk before is still readable.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        var framed = Frame(bytes);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Replace(Path, framed, BackupPath);
        Replace(MirrorPath, framed, null);
    }

    /// <summary>
    /// Whether a document of <paramref name="size"/> bytes could be written now: the temporary file
    /// is written, flushed and removed. Null when it could, else what stopped it.
    /// </summary>
    public string? CheckWritable(long size)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var block = new byte[Math.Min(Math.Max(size, 1), 1 << 16)];
                for (var left = Math.Max(size, 1); left > 0; left -= block.Length)
                    stream.Write(block, 0, (int)Math.Min(block.Length, left));
                stream.Flush(flushToDisk: true);
            }
            File.Delete(TempPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            return e.Message;
        }
    }

    /// <summary>The size of the document's file on disk, 0 when there is none.</summary>
    public long Length => File.Exists(Path) ? new FileInfo(Path).Length : 0;

    /// <summary>
    /// Decodes the file, else its mirror, else its backup. <paramref name="decode"/> throws on
    /// content it cannot use. Returns false when none gives a value; every damaged copy found on
    /// the way is set aside. <see cref="Outcome"/> tells whether anything was lost.
    /// </summary>
    public bool TryRead<T>(Func<byte[], T> decode, out T value)
    {
        setAside.Clear();
        var mainExists = File.Exists(Path);
        var mirrorExists = File.Exists(MirrorPath);
        var backupExists = File.Exists(BackupPath);
        Outcome = ReadOutcome.Intact;

        if (mainExists && TryDecode(Path, decode, out value)) return true;
        if (mirrorExists && TryDecode(MirrorPath, decode, out value))
        {
            log(mainExists ? $"{Path} was damaged; its mirror {MirrorPath} holds the same document."
                           : $"{Path} is missing; reading its mirror {MirrorPath}.");
            Outcome = ReadOutcome.Restored;
            return true;
        }
        if (backupExists && TryDecode(BackupPath, decode, out value))
        {
            log($"{Path}: neither the file nor its mirror could be read; reading the older backup {BackupPath}.");
            Outcome = ReadOutcome.Older;
            return true;
        }

        value = default!;
        Outcome = mainExists || mirrorExists || backupExists ? ReadOutcome.Lost : ReadOutcome.Missing;
        if (Outcome == ReadOutcome.Lost) log($"{Path}: no copy could be read; starting empty.");
        return false;
    }

    private void Replace(string path, byte[] bytes, string? backup)
    {
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Replace links the old file to the backup name before renaming, so the file never goes missing.
            if (backup != null && File.Exists(path)) File.Replace(TempPath, path, backup);
            else File.Move(TempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(TempPath);
            throw;
        }
    }

    private bool TryDecode<T>(string path, Func<byte[], T> decode, out T value)
    {
        try
        {
            if (new FileInfo(path).Length > MaxDocumentBytes)
                throw new InvalidDataException($"{new FileInfo(path).Length} bytes is far larger than any document");
            value = decode(Unframe(File.ReadAllBytes(path)));
            return true;
        }
        catch (Exception e)
        {
            value = default!;
            SetAside(path, e);
            return false;
        }
    }

    /// <summary>"KVF1 ", the SHA-256 of the document in hexadecimal, a line break, the document.</summary>
    private static byte[] Frame(ReadOnlySpan<byte> document)
    {
        var header = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(document)) + "\n");
        var framed = new byte[Magic.Length + header.Length + document.Length];
        Magic.CopyTo(framed, 0);
        header.CopyTo(framed, Magic.Length);
        document.CopyTo(framed.AsSpan(Magic.Length + header.Length));
        return framed;
    }

    /// <summary>The document inside a frame whose checksum holds; a file without a frame is taken whole.</summary>
    private static byte[] Unframe(byte[] bytes)
    {
        if (!bytes.AsSpan().StartsWith(Magic)) return bytes;
        var start = Magic.Length + HashHexLength + 1;
        if (bytes.Length < start || bytes[start - 1] != (byte)'\n') throw new InvalidDataException("its checksum line is cut short");
        var document = bytes[start..];
        var stored = Encoding.ASCII.GetString(bytes, Magic.Length, HashHexLength);
        if (stored != Convert.ToHexStringLower(SHA256.HashData(document))) throw new InvalidDataException("its checksum does not match");
        return document;
    }

    private void SetAside(string path, Exception reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            setAside.Add(aside);
            log($"{path} is damaged ({reason.GetType().Name}: {reason.Message}); set aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{path} is damaged ({reason.Message}) and could not be set aside ({e.Message}).");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
