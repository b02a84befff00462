namespace Kavro.Platform.SceneGraph;

/// <summary>
/// Resources by path: object templates that build a fresh object tree when instantiated, and
/// shared assets (materials, sprites, fonts...) stored once.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Action<GameObject>> templates = new();
    private readonly Dictionary<string, object> assets = new();

    /// <summary>Registers a template; <paramref name="build"/> fills a new root object named after the path's last part.</summary>
    public void RegisterTemplate(string path, Action<GameObject> build) => templates[path] = build;

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    /// <summary>Creates an object from a template under <paramref name="parent"/>, or as a root of <paramref name="scene"/>.</summary>
    public GameObject Instantiate(string path, Transform? parent, Scene? scene = null, bool rect = false)
    {
        if (!templates.TryGetValue(path, out var build)) throw new KeyNotFoundException($"No resource template \"{path}\".");
        var name = path[(path.LastIndexOf('/') + 1)..];
        var target = scene ?? parent?.GameObject.Scene ?? throw new ArgumentException("A parent or a scene is needed.");
        // Build under an inactive holder so creation hooks run once the tree is complete.
        var holder = target.Create("(template)");
        holder.SetActive(false);
        var go = holder.AddChild(name, rect);
        build(go);
        go.Transform.SetParent(parent, worldPositionStays: false);
        holder.DestroyNow();
        return go;
    }

    public void Add<T>(string path, T asset) where T : class => assets[path] = asset;

    public T? Load<T>(string path) where T : class => assets.TryGetValue(path, out var a) ? a as T : null;

    public T GetOrAdd<T>(string path, Func<T> create) where T : class
    {
        if (assets.TryGetValue(path, out var a) && a is T t) return t;
        var made = create();
        assets[path] = made;
        return made;
    }
}
