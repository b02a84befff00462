namespace Kavro.Platform.Storage;

/// <summary>
/// The in-memory entries of a preference store and their file. The whole store is rewritten on
/// every change (stores are small). When the file cannot be written the change stays in memory,
/// <see cref="WriteFailed"/> tells the application once, and the next change or
/// <see cref="Flush"/> writes everything. Main thread only.
/// </summary>
public abstract class PrefStore : IPrefStore
{
    private readonly AtomicFile file;
    private readonly Func<byte[], byte[]> encode;
    private readonly SortedDictionary<string, object> entries;
    private readonly Action<string> log;

    /// <param name="encode">Turns the JSON of the entries into the file's bytes.</param>
    /// <param name="decode">Turns the file's bytes back into JSON; throws when they are not a valid store.</param>
    private protected PrefStore(string path, Func<byte[], byte[]> encode, Func<byte[], byte[]> decode, Action<string>? log)
    {
        this.log = log ?? Console.Error.WriteLine;
        file = new AtomicFile(path, this.log);
        this.encode = encode;
        entries = file.TryRead(bytes => PrefEntries.FromJson(decode(bytes)), out var loaded)
            ? loaded
            : new SortedDictionary<string, object>(StringComparer.Ordinal);
    }

    public string FilePath => file.Path;

    /// <summary>How the store's file was found when it was opened.</summary>
    public ReadOutcome OpenOutcome => file.Outcome;

    /// <summary>The damaged copies set aside when the store was opened.</summary>
    public IReadOnlyList<string> SetAsideFiles => file.SetAsideFiles;

    /// <summary>What stopped the last write, while changes wait in memory; null when all is on disk.</summary>
    public string? PendingWriteError { get; private set; }

    /// <summary>Raised when a write fails after the ones before it succeeded, with the reason.</summary>
    public event Action<PrefStore, string>? WriteFailed;

    public string GetString(string key) => GetString(key, "");
    public string GetString(string key, string defaultValue) => Get(key, defaultValue);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public void SetFloat(string key, float value) => Set(key, value);

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) Persist();
    }

    public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value) =>
        entries.TryGetValue(key, out value);

    /// <summary>Writes changes that are waiting in memory; true when everything is on disk.</summary>
    public bool Flush()
    {
        if (PendingWriteError != null) Persist();
        return PendingWriteError == null;
    }

    /// <summary>Null when the store's file could be written now, else what stops it.</summary>
    public string? CheckWritable() => file.CheckWritable(Math.Max(file.Length, encode(PrefEntries.ToJson(entries)).Length) + 4096);

    private T Get<T>(string key, T defaultValue) =>
        entries.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = value;
        Persist();
    }

    private void Persist()
    {
        try
        {
            file.Write(encode(PrefEntries.ToJson(entries)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var first = PendingWriteError == null;
            PendingWriteError = e.Message;
            log($"{file.Path} could not be written ({e.Message}); the change is kept in memory.");
            if (first) WriteFailed?.Invoke(this, e.Message);
            return;
        }
        if (PendingWriteError == null) return;
        PendingWriteError = null;
        log($"{file.Path} is written again; the changes kept in memory are on disk.");
    }
}
