using System.Text.Json;

namespace Kavro.App.Data;

/// <summary>
/// The interface in the user's language: one small table per language in assets/texts, from the
/// English text to its translation, read by one lookup; a text a table lacks stays English.
/// </summary>
public static class InterfaceTexts
{
    public const string English = "En";

    /// <summary>The languages we ship texts for: code, and position in the catalogue's "Languages" list.</summary>
    public static readonly IReadOnlyList<(string Code, int Position)> Languages =
        [(English, 0), ("Fr", 2), ("De", 5), ("It", 6), ("Es", 8), ("Br", 9)];

    private static readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Raised when the user picks another language, with its code.</summary>
    public static event Action<string>? LanguageChanged;

    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "texts");

    public static string Lookup(string english, string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Equals(English, StringComparison.OrdinalIgnoreCase)) return english;
        return Table(code).TryGetValue(english, out var text) ? text : english;
    }

    /// <summary>Every English text the language's table translates.</summary>
    public static IReadOnlyDictionary<string, string> Table(string code)
    {
        lock (tables)
        {
            if (tables.TryGetValue(code, out var table)) return table;
            var path = Path.Combine(Folder, code.ToLowerInvariant() + ".json");
            try { table = File.Exists(path) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [] : []; }
            catch (JsonException) { table = []; }
            tables[code] = table;
            return table;
        }
    }

    public static void Switch(string code) => LanguageChanged?.Invoke(code);

    /// <summary>Forgets the texts of earlier engines and the tables read so far, as a new run has them.</summary>
    internal static void ResetForTests()
    {
        LanguageChanged = null;
        lock (tables) tables.Clear();
    }
}
