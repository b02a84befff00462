namespace Kavro.Platform.Storage;

/// <summary>
/// The in-memory entries of a preference store and their file. The whole store is rewritten on
/// every change (stores are small), so a value is durable as soon as its Set returns.
/// Main thread only.
/// </summary>
public abstract class PrefStore : IPrefStore
{
    private readonly AtomicFile file;
    private readonly Func<byte[], byte[]> encode;
    private readonly SortedDictionary<string, object> entries;

    /// <param name="encode">Turns the JSON of the entries into the file's bytes.</param>
    /// <param name="decode">Turns the file's bytes back into JSON; throws when they are not a valid store.</param>
    private protected PrefStore(string path, Func<byte[], byte[]> encode, Func<byte[], byte[]> decode, Action<string>? log)
    {
        file = new AtomicFile(path, log);
        this.encode = encode;
        entries = file.TryRead(bytes => PrefEntries.FromJson(decode(bytes)), out var loaded)
            ? loaded
            : new SortedDictionary<string, object>(StringComparer.Ordinal);
    }

    public string FilePath => file.Path;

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

    private T Get<T>(string key, T defaultValue) =>
        entries.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = value;
        Persist();
    }

    private void Persist() => file.Write(encode(PrefEntries.ToJson(entries)));
}
