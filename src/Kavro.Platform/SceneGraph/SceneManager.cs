using Kavro.Platform.Host;

namespace Kavro.Platform.SceneGraph;

/// <summary>
/// Named scenes built by code. A builder creates the scene's objects in steps and yields its
/// progress (0..1) after each step; loading runs one step per frame and replaces the current
/// scene completely, keeping only objects marked to survive loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Component> pendingComponents = new();
    private SceneLoadOperation? loading;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad", loaded: true);
        Active = new Scene(engine, "", loaded: true);
    }

    public Scene Active { get; private set; }

    /// <summary>True while a scene is being loaded.</summary>
    public bool IsLoading => loading != null;

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public string ActiveSceneName => Active.Name;

    /// <summary>Fires after a newly loaded scene has been activated.</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(string name, Func<Scene, IEnumerable<float>> build) => builders[name] = build;


    /// <summary>Builds and activates a scene at once (the first scene of the program).</summary>
    public void LoadScene(string name)
    {
        var op = Begin(name);
        while (op.Build.MoveNext()) { }
        op.Built = true;
        Activate(op);
    }

    /// <summary>Starts loading a scene in single mode; it is built one step per frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = Begin(name);
        loading = op;
        return op;
    }

    private SceneLoadOperation Begin(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        var scene = new Scene(engine, name, loaded: false);
        return new SceneLoadOperation(scene, build(scene).GetEnumerator());
    }

    /// <summary>Advances the current load by one step; called once a frame by the engine.</summary>
    internal void Tick()
    {
        var op = loading;
        if (op == null) return;
        if (!op.Built)
        {
            if (op.Build.MoveNext()) op.Progress = Math.Clamp(op.Build.Current, 0f, 1f) * SceneLoadOperation.HeldProgress;
            else
            {
                op.Built = true;
                op.Progress = SceneLoadOperation.HeldProgress;
            }
        }
        if (op.Built && op.AllowSceneActivation)
        {
            loading = null;
            Activate(op);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = Active;
        Active = op.Scene;
        old.Unload();
        op.Scene.MarkLoaded();
        op.Progress = 1f;
        op.IsDone = true;
        engine.Log.Info($"Scene \"{op.Scene.Name}\" active");
        SceneActivated?.Invoke(op.Scene);
    }

    /// <summary>Scenes whose objects run: the survivors, then the active scene.</summary>
    public IEnumerable<Scene> Running
    {
        get
        {
            yield return Persistent;
            yield return Active;
        }
    }

    /// <summary>
    /// Adds the active and enabled components of type <typeparamref name="T"/> of the running scenes
    /// to <paramref name="into"/>, in scene order. Allocates nothing, for calls made every frame.
    /// </summary>
    public void CollectActive<T>(List<T> into) where T : class
    {
        Persistent.CollectActive(into);
        Active.CollectActive(into);
    }

    public IEnumerable<GameObject> AllObjects(bool includeInactive = false) =>
        Running.SelectMany(s => s.AllObjects(includeInactive)).Where(g => includeInactive || g.ActiveInHierarchy);

    /// <summary>
    /// The first active object with this name; a name with slashes is a path from a root object
    /// ("UIManager/Home/ShootBtn", a leading "/" allowed).
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var scene in Running)
            foreach (var root in scene.Roots)
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var found = parts.Length == 1 ? root : root.Find(parts[1]);
                if (found is { ActiveInHierarchy: true }) return found;
            }
            return null;
        }
        return AllObjects().FirstOrDefault(g => g.Name == nameOrPath);
    }

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.Tag == tag);

    public IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag) => AllObjects().Where(g => g.Tag == tag).ToList();

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        AllObjects(includeInactive).SelectMany(g => g.GetComponents<T>());

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target == null || target.IsDestroyed || target.DestroyPending) return;
        target.DestroyPending = true;
        pendingDestroy.Add(target);
    }

    /// <summary>Removes one component from its object at the end of the current frame.</summary>
    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed || pendingComponents.Contains(target)) return;
        pendingComponents.Add(target);
    }

    /// <summary>Destroys the object now, running its destroy hooks before returning.</summary>
    public void DestroyImmediate(GameObject? target) => target?.DestroyNow();

    internal void FlushDestroyed()
    {
        foreach (var component in pendingComponents.ToArray())
        {
            if (component.GameObject.IsDestroyed) continue;
            component.DestroyNow(component.GameObject.ActiveInHierarchy);
            component.GameObject.RemoveComponent(component);
        }
        pendingComponents.Clear();
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var go in batch) go.DestroyNow();
        }
    }
}
