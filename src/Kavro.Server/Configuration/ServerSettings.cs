/*
 * Looks up settings as text, first in the environment and then in the values read from the JSON
 * file. Find does the lookup, and Require, Get and GetInt build on it to handle missing values,
 * defaults and ranges.
 */
using System.Globalization;
using System.Text.Json;

namespace Kavro.Server.Configuration;

/// <summary>
/// String settings by key from "kavro.settings.json" beside the program; an environment variable
/// KAVRO_KEY (dots become underscores, upper case) overrides a value.
/// </summary>
public sealed class ServerSettings
{
    public const string FileName = "kavro.settings.json";

    private readonly Dictionary<string, string> values;
    private readonly Func<string, string?> environment;

    public ServerSettings(IReadOnlyDictionary<string, string> values, Func<string, string?>? environment = null)
    {
        this.values = new Dictionary<string, string>(values, StringComparer.Ordinal);
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public static ServerSettings Load() => Load(Path.Combine(AppContext.BaseDirectory, FileName));

    public static ServerSettings Load(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing file gives no values, so the environment and the fallbacks still apply and
        // only Require fails.
        if (File.Exists(path))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Values that are not strings keep their JSON text, so 5088 and "5088" read the same.
            // A repeated name keeps its last value.
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return new ServerSettings(values);
    }

    /// <summary>
    /// For example, "Server.MaxBalance" becomes KAVRO_SERVER_MAXBALANCE.
    /// </summary>
    public static string EnvironmentName(string key) => "KAVRO_" + key.Replace('.', '_').ToUpperInvariant();

    public string? Find(string key)
    {
        var env = environment(EnvironmentName(key));
        // An empty variable counts as unset, so it cannot blank out a value from the file. An
        // empty value in the file is returned as it is, and ServerOptions uses that to turn the
        // house adverts off.
        if (!string.IsNullOrEmpty(env)) return env;
        return values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>A value that must be present, such as the shared request key material.</summary>
    public string Require(string key) =>
        Find(key) is { Length: > 0 } v ? v : throw new SettingsException($"setting \"{key}\" is missing");

    public string Get(string key, string fallback) => Find(key) is { Length: > 0 } v ? v : fallback;

    public int GetInt(string key, int fallback, int min, int max)
    {
        var text = Find(key);
        if (string.IsNullOrEmpty(text)) return fallback;
        // Spaces around the number and a leading sign are accepted. The fallback is not
        // range-checked.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new SettingsException($"setting \"{key}\" must be a whole number from {min} to {max}, not \"{text}\"");
        return v;
    }
}
