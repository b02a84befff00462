using Kavro.Platform.Host;

namespace Kavro.Platform.SceneGraph;

/// <summary>A named set of root objects. Objects of a scene that is still loading get no hooks.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(Engine engine, string name, bool loaded)
    {
        Engine = engine;
        Name = name;
        IsLoaded = loaded;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public bool IsLoaded { get; private set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject Create(string name, bool rect = false)
    {
        var go = new GameObject(this, name, rect);
        roots.Add(go);
        return go;
    }

    /// <summary>Every object of the scene in scene order: roots in order, depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        foreach (var root in roots.ToArray())
        foreach (var go in Walk(root, includeInactive))
            yield return go;
    }

    /// <summary>Adds the active and enabled components of type <typeparamref name="T"/> to <paramref name="into"/>, in scene order, without allocating.</summary>
    public void CollectActive<T>(List<T> into) where T : class
    {
        if (!IsLoaded) return;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) roots[i].CollectActiveBelow(into);
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveSelf) yield break;
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
        foreach (var d in Walk(child.GameObject, includeInactive))
            yield return d;
    }

    internal void MarkLoaded()
    {
        IsLoaded = true;
        foreach (var root in roots.ToArray()) root.PropagateActive(true);
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray()) root.DestroyNow();
        IsLoaded = false;
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}
