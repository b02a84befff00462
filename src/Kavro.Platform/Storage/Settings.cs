using System.Text.Json;

namespace Kavro.Platform.Storage;

/// <summary>
/// Build and installation settings: string values by key. Defaults come from "kavro.settings.json"
/// beside the program; a "settings.json" in the data folder overrides them, and an environment
/// variable KAVRO_KEY (dots become underscores, upper case) overrides both.
/// </summary>
public sealed class Settings
{
    public const string DefaultsFileName = "kavro.settings.json";
    public const string OverridesFileName = "settings.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public Settings(IReadOnlyDictionary<string, string>? values = null)
    {
        if (values != null)
            foreach (var (k, v) in values) this.values[k] = v;
    }

    /// <summary>Reads the defaults beside the program, then the data folder's overrides.</summary>
    public static Settings Load(string? dataFolder)
    {
        var settings = new Settings();
        settings.MergeFile(Path.Combine(AppContext.BaseDirectory, DefaultsFileName));
        if (dataFolder != null) settings.MergeFile(Path.Combine(dataFolder, OverridesFileName));
        return settings;
    }

    public string Get(string key, string fallback = "")
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
        if (!string.IsNullOrEmpty(env)) return env;
        return values.TryGetValue(key, out var v) ? v : fallback;
    }

    public int GetInt(string key, int fallback) => int.TryParse(Get(key), out var v) ? v : fallback;

    public void Set(string key, string value) => values[key] = value;

    public static string EnvironmentName(string key) => "KAVRO_" + key.Replace('.', '_').ToUpperInvariant();

    /// <exception cref="SettingException">The file is not a JSON object.</exception>
    private void MergeFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new SettingException($"The settings file {path} is not a JSON object of settings: {e.Message}");
        }
    }
}
