using System.Text.RegularExpressions;

namespace Kavro.App.Tests.Support;

/// <summary>
/// Which top-level folder of a project uses which, read from the source: each file's using lines
/// (static and alias ones included) and the namespace-qualified type names in its code, each edge
/// with the files that make it. Files at the project's root are its start-up and belong to no folder.
/// </summary>
public sealed partial class SourceDependencies
{
    private readonly Dictionary<(string From, string To), SortedSet<string>> edges = [];

    private SourceDependencies(string projectFolder, string rootNamespace, Func<string, string> node)
    {
        var files = Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(projectFolder, f).Replace('\\', '/'))
            .Where(f => f.Contains('/') && !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Select(f => (Path: f, Folder: f[..f.IndexOf('/')], Text: File.ReadAllText(Path.Combine(projectFolder, f))))
            .ToList();
        foreach (var file in files)
        {
            var declared = Namespace().Match(file.Text).Groups[1].Value;
            NamespaceOfFolder.TryAdd(file.Folder, declared);
            if (NamespaceOfFolder[file.Folder] != declared) Misplaced.Add($"{file.Path} is in {declared}, its folder's files in {NamespaceOfFolder[file.Folder]}");
        }
        Folders = [.. NamespaceOfFolder.Keys.Order()];
        var folderOfNamespace = NamespaceOfFolder.ToDictionary(e => e.Value, e => e.Key);
        var typesOf = files.GroupBy(f => f.Folder).ToDictionary(g => g.Key, g => g.SelectMany(f => TypeDeclaration().Matches(f.Text).Select(m => m.Groups[1].Value)).ToHashSet());

        foreach (var file in files)
        {
            var used = Using().Matches(file.Text).Select(m => m.Groups[1].Value)
                .Select(name => folderOfNamespace.Keys.Where(ns => name == ns || name.StartsWith(ns + ".", StringComparison.Ordinal)).MaxBy(ns => ns.Length))
                .OfType<string>().Select(ns => folderOfNamespace[ns]);
            // "Kavro.App.Shooting.Phone", or "Shooting.Phone" from inside Kavro.App's own namespaces.
            var qualified = QualifiedName().Matches(WithoutCommentsAndStrings(file.Text))
                .Where(m => m.Groups[1].Value.Length == 0 || m.Groups[1].Value == rootNamespace + ".")
                .Select(m => (Namespace: rootNamespace + "." + m.Groups[2].Value, Type: m.Groups[3].Value))
                .Where(r => folderOfNamespace.ContainsKey(r.Namespace) && typesOf[folderOfNamespace[r.Namespace]].Contains(r.Type))
                .Select(r => folderOfNamespace[r.Namespace]);
            foreach (var target in used.Concat(qualified).Select(node).Distinct().Where(t => t != node(file.Folder)))
            {
                var key = (node(file.Folder), target);
                if (!edges.TryGetValue(key, out var by)) edges[key] = by = new SortedSet<string>(StringComparer.Ordinal);
                by.Add(file.Path);
            }
        }
    }

    /// <summary>The project's top-level folders, by name.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>Each folder's namespace, as its first file declares it.</summary>
    public Dictionary<string, string> NamespaceOfFolder { get; } = [];

    /// <summary>Files whose namespace is not their folder's.</summary>
    public List<string> Misplaced { get; } = [];

    public IEnumerable<(string From, string To)> Edges => edges.Keys;

    /// <param name="node">The graph's node for a folder: the folder itself, or a layer several folders form together.</param>
    public static SourceDependencies Read(string project, string rootNamespace, Func<string, string>? node = null) =>
        new(Path.Combine(RepositoryRoot(), "src", project), rootNamespace, node ?? (folder => folder));

    /// <summary>"from -> to (file, file...)" for one edge, naming its first few files.</summary>
    public string Describe((string From, string To) edge)
    {
        var by = edges[edge];
        var more = by.Count > 3 ? $" and {by.Count - 3} more" : "";
        return $"{edge.From} -> {edge.To} ({string.Join(", ", by.Take(3))}{more})";
    }

    /// <summary>The shortest cycle through each folder that is on one, each with the files of its edges.</summary>
    public List<string> Cycles()
    {
        var cycles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var start in edges.Keys.Select(e => e.From).Distinct())
        {
            if (ShortestWayBack(start) is not { } cycle) continue;
            // Written from its first folder by name, so each cycle is told once.
            var first = cycle.IndexOf(cycle.Min(StringComparer.Ordinal)!);
            var ring = cycle.Skip(first).Concat(cycle.Take(first)).ToList();
            var steps = ring.Select((from, i) => (from, ring[(i + 1) % ring.Count]));
            cycles.Add(string.Join(" -> ", ring.Append(ring[0])) + ": " + string.Join("; ", steps.Select(Describe)));
        }
        return [.. cycles];
    }

    // The folders of the shortest path from start back to itself, start first; null when there is none.
    private List<string>? ShortestWayBack(string start)
    {
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.TryDequeue(out var at))
        {
            foreach (var next in edges.Keys.Where(e => e.From == at).Select(e => e.To).Order(StringComparer.Ordinal))
            {
                if (next == start)
                {
                    var path = new List<string> { at };
                    while (path[0] != start) path.Insert(0, cameFrom[path[0]]);
                    return path;
                }
                if (cameFrom.TryAdd(next, at)) queue.Enqueue(next);
            }
        }
        return null;
    }

    private static string WithoutCommentsAndStrings(string text) => CommentOrString().Replace(text, " ");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavro.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Kavro.sln is not above the test's folder.");
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+\w+)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w.])(Kavro\.(?:App|Platform)\.)?([A-Z]\w*)\.([A-Z]\w*)")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();
}
