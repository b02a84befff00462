namespace Kavro.Platform.Storage;

/// <summary>
/// A small persistent key-value store of string, integer and float values. Every Set and DeleteKey
/// is on disk when it returns, unless the disk refused it: then the change is kept in memory and
/// written with the next one. A value read as another type than it was written reads as the default.
/// </summary>
public interface IPrefStore
{
    string GetString(string key);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>The stored value (a string, int or float) whatever its type, for tools that inspect the store.</summary>
    bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value);
}
