namespace Kavro.Platform.Storage;

/// <summary>
/// One program per data folder: an exclusive lock on "kavro.lock" inside it, held while the
/// program runs and let go by the system however the program ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kavro.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// Takes the lock; null when another program holds it. A folder where the lock cannot be made
    /// (read-only) is not refused here: the stores report what they cannot write.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made or opened.</exception>
    public static DataFolderLock? TryAcquire(string folder, Action<string>? log = null)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there but cannot be locked: another program holds it.
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            log?.Invoke($"The data folder cannot be locked ({e.Message}); another Kavro could use it at the same time.");
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => file?.Dispose();
}
