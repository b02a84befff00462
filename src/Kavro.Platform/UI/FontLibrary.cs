namespace Kavro.Platform.UI;

/// <summary>Font files by name. Labels name a font; the renderer loads each file once.</summary>
public sealed class FontLibrary
{
    public const string DefaultFont = "Roboto";
    private readonly Dictionary<string, string> files = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, int[]> glyphs = new(StringComparer.OrdinalIgnoreCase);

    public void Register(string name, string path) => files[name] = path;

    /// <summary>An icon font: only <paramref name="codepoints"/> are loaded from it, wherever they lie.</summary>
    public void Register(string name, string path, IEnumerable<int> codepoints)
    {
        files[name] = path;
        glyphs[name] = [.. codepoints];
    }

    /// <summary>The characters to load for a font name; null for the interface's usual range.</summary>
    public IReadOnlyList<int>? CodepointsOf(string name) => glyphs.TryGetValue(name, out var c) ? c : null;

    public bool Contains(string name) => files.ContainsKey(name);

    public IReadOnlyCollection<string> Names => files.Keys;

    /// <summary>The file for a font name, falling back to the default font.</summary>
    public string? PathOf(string name) =>
        files.TryGetValue(name, out var p) ? p : files.TryGetValue(DefaultFont, out var d) ? d : null;
}
