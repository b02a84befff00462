namespace Kavro.Platform.Storage;

/// <summary>The plain preference store: its entries as readable JSON.</summary>
public sealed class PlainPrefStore : PrefStore
{
    public const string FileName = "prefs.json";

    public PlainPrefStore(string path, Action<string>? log = null) : base(path, json => json, stored => stored, log) { }

    /// <summary>The plain store of a data folder.</summary>
    public static PlainPrefStore Open(string dataFolder, Action<string>? log = null) =>
        new(Path.Combine(dataFolder, FileName), log);
}
