using System.Text.RegularExpressions;

namespace Kavro.Server.Api;

/// <summary>
/// The promotion list this server serves while the operator has set no other, and its banner
/// pictures: plain files shipped beside the server, served by their bare names only.
/// </summary>
public static partial class Promotions
{
    public const string FolderPath = "/kavro/promotions/";
    public const string ListPath = FolderPath + "list.json";

    public static string Folder => System.IO.Path.Combine(AppContext.BaseDirectory, "promotions");

    /// <summary>The file's path and content type for a plain name such as "list.json" or "kavro.png"; null for anything else.</summary>
    public static (string Path, string ContentType)? Find(string name)
    {
        if (!NamePattern().IsMatch(name)) return null;
        var path = System.IO.Path.Combine(Folder, name);
        if (!File.Exists(path)) return null;
        return (path, name.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "image/png");
    }

    [GeneratedRegex(@"^[a-z0-9-]+\.(json|png)\z")]
    private static partial Regex NamePattern();
}
