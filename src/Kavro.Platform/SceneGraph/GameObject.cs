using Kavro.Platform.Host;

namespace Kavro.Platform.SceneGraph;

/// <summary>
/// A named node of a scene: a tag, an active flag, a transform and a list of components.
/// Created through <see cref="Scene.Create"/>, <see cref="AddChild"/> or a resource template.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(Scene scene, string name, bool rect)
    {
        Scene = scene;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer (0..31) that ray casts filter by; see <see cref="Physics.LayerMask"/>.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene Scene { get; private set; }
    public Engine Engine => Scene.Engine;
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once destroyed; a destroyed object is no longer part of any scene.</summary>
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and its scene running.</summary>
    public bool ActiveInHierarchy => !IsDestroyed && activeSelf && Scene.IsLoaded &&
                                     (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    /// <summary>Creates a child object, an ordinary one or one laid out by a rect transform.</summary>
    public GameObject AddChild(string name, bool rect = false)
    {
        var child = new GameObject(Scene, name, rect);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        Engine.MarkChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (so it can take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("The component is attached already.");
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>Adds the enabled components of type <typeparamref name="T"/> on this object and its
    /// active children to <paramref name="into"/>, without allocating; nothing when this object is inactive.</summary>
    public void CollectActiveInChildren<T>(List<T> into) where T : class
    {
        if (ActiveInHierarchy) CollectActiveBelow(into);
    }

    // The caller has checked that this object is active in its hierarchy.
    internal void CollectActiveBelow<T>(List<T> into) where T : class
    {
        if (IsDestroyed) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i] is { IsDestroyed: false, Enabled: true }) into.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) children[i].GameObject.CollectActiveBelow(into);
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene.IsLoaded) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
        foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
            yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>The descendant at a child path such as "BottomView/Button2", inactive ones included.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.MoveToScene(Engine.Scenes.Persistent);
    }

    internal void MoveToScene(Scene target)
    {
        if (Scene == target) return;
        if (Transform.Parent == null)
        {
            Scene.RemoveRoot(this);
            Scene = target;
            target.AddRoot(this);
        }
        else Scene = target;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(target);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now, root: true);
    }

    /// <summary>Tells the components of this subtree that it became active or inactive; inactive children were not affected.</summary>
    internal void PropagateActive(bool active, bool root = false)
    {
        if (IsDestroyed || (!root && !activeSelf)) return;
        foreach (var c in components.ToArray())
        {
            if (active) c.Activate();
            else c.Deactivate();
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateActive(active);
    }

    /// <summary>Runs destroy hooks depth first and detaches the object from its scene.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        var wasActive = ActiveInHierarchy;
        foreach (var c in components.ToArray()) c.DestroyNow(wasActive);
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.DetachForDestroy();
        IsDestroyed = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Path;
}
