using System.Globalization;

namespace Kavro.Platform.Storage;

/// <summary>
/// A document file that is replaced whole: each write goes to a temporary file in the same folder,
/// is flushed to disk and renamed into place, and the file it replaces becomes the backup
/// "NAME.bak". Reading falls back to the backup when the file is missing or damaged; a damaged
/// file is renamed aside ("NAME.damaged-TIMESTAMP") and logged, never deleted.
/// </summary>
public sealed class AtomicFile
{
    private readonly Action<string> log;

    public AtomicFile(string path, Action<string>? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + ".bak";
        this.log = log ?? Console.Error.WriteLine;
    }

    public string Path { get; }
    public string BackupPath { get; }

    private string TempPath => Path + ".tmp";

    /// <exception cref="IOException">The document could not be written; the file on disk is unchanged.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Replace links the old file to the backup name before renaming, so the file never goes missing.
            if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath);
            else File.Move(TempPath, Path);
        }
        catch
        {
            File.Delete(TempPath);
            throw;
        }
    }

    /// <summary>
    /// Decodes the file, else its backup. <paramref name="decode"/> throws on content it cannot use.
    /// Returns false when neither gives a value; every damaged file found on the way is set aside.
    /// </summary>
    public bool TryRead<T>(Func<byte[], T> decode, out T value)
    {
        var mainExists = File.Exists(Path);
        if (mainExists && TryDecode(Path, decode, out value)) return true;

        if (File.Exists(BackupPath))
        {
            if (!mainExists) log($"{Path} is missing; reading its backup {BackupPath}.");
            if (TryDecode(BackupPath, decode, out value)) return true;
        }

        if (mainExists) log($"{Path}: neither the file nor its backup could be read; starting empty.");
        value = default!;
        return false;
    }

    private bool TryDecode<T>(string path, Func<byte[], T> decode, out T value)
    {
        try
        {
            value = decode(File.ReadAllBytes(path));
            return true;
        }
        catch (Exception e)
        {
            value = default!;
            SetAside(path, e);
            return false;
        }
    }

    private void SetAside(string path, Exception reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            log($"{path} is damaged ({reason.GetType().Name}: {reason.Message}); set aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{path} is damaged ({reason.Message}) and could not be set aside ({e.Message}).");
        }
    }
}
