using System.Numerics;

namespace Kavro.Platform.SceneGraph;

/// <summary>
/// A description of an object tree (names, tags, placement, components to make, children) that
/// is laid out once and then built as often as needed, so an expensive layout (merged meshes,
/// hundreds of colliders) costs only the making of objects each time it is instantiated.
/// </summary>
public sealed class Blueprint(string name)
{
    private readonly List<Func<Component>> components = [];
    private readonly List<Blueprint> children = [];
    private readonly List<Action<GameObject>> wiring = [];

    public string Name { get; } = name;
    public string Tag { get; set; } = "Untagged";
    public bool Active { get; set; } = true;
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public IReadOnlyList<Blueprint> Children => children;

    public Blueprint AddChild(string childName)
    {
        var child = new Blueprint(childName);
        children.Add(child);
        return child;
    }

    /// <summary>Adds a component made fresh for every built object.</summary>
    public Blueprint With(Func<Component> make)
    {
        components.Add(make);
        return this;
    }

    /// <summary>Adds a step run on every built object once its children are built, to wire components to the children.</summary>
    public Blueprint Wire(Action<GameObject> wire)
    {
        wiring.Add(wire);
        return this;
    }

    /// <summary>Applies this node to <paramref name="target"/> (its own name stays) and builds the children under it.</summary>
    public void Build(GameObject target)
    {
        target.Tag = Tag;
        target.Transform.LocalPosition = LocalPosition;
        target.Transform.LocalRotation = LocalRotation;
        foreach (var make in components) target.AddComponent(make());
        foreach (var child in children) child.Build(target.AddChild(child.Name));
        foreach (var wire in wiring) wire(target);
        target.SetActive(Active);
    }
}
