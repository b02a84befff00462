/*
 * Links objects into a tree and converts between local and world placement. A parented object
 * appears in its parent's child list, while one without a parent appears in its Scene's root list,
 * so code that reorders or relinks has to handle both cases. World reads recurse up through Parent
 * with nothing cached; world writes convert back and store only local fields. SetParent moves an
 * object between lists, and DetachForDestroy takes it out of its parent's.
 */
using System.Numerics;

namespace Kavro.Platform.SceneGraph;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object's place among
/// its siblings. World values are derived from the parent chain on demand.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// Exposes the live list, not a copy, so a loop that reparents or destroys children must walk a
    /// snapshot, as Scene does with ToArray.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public string Name => GameObject.Name;

    public Vector3 LocalPosition { get => localPosition; set => Set(ref localPosition, value); }
    /// <summary>
    /// Normalizing comes before the comparison in Set, so a scaled copy of the current rotation is
    /// stored as a unit quaternion.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set => Set(ref localRotation, Quaternion.Normalize(value)); }
    public Vector3 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>Stores a value and, when it differs, tells the engine the frame shows something new.</summary>
    protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        // Equality is exact, with no tolerance, so even a tiny difference marks the frame as
        // changed.
        if (field.Equals(value)) return;
        field = value;
        GameObject.Scene.Engine.MarkChanged();
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the factors apply in reading order:
    /// scale, rotate, then translate. Swapping them would scale or rotate the offset too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Vector3 Position
    {
        // Only the parent's matrix applies, because the object's own scale and rotation do not
        // move its origin. Local (1,0,0) under an unrotated parent at (10,0,0) with scale 2 gives
        // (12,0,0); the setter's inverse turns 12 back into 1.
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, the reverse of the matrix order
        // above. The setter solves the same equation for the local part, hence the parent's
        // inverse on the left.
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation between the levels, so it is exact only when no
    /// rotated, unevenly scaled ancestor skews the object.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = EulerMath.LookRotation(worldPoint - Position, Vector3.UnitY);

    public int SiblingIndex
    {
        get => Parent == null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.children.IndexOf(this);
        // The clamp uses the count after removal, so the value is the final index: in A, B, C,
        // setting A to 1 gives B, A, C, and int.MaxValue lands last.
        set
        {
            if (Parent == null) { GameObject.Scene.SetRootIndex(GameObject, value); return; }
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
            GameObject.Scene.Engine.MarkChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a path of child names such as "Holder/CloseBtn", inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Takes the first child with a matching name and never backtracks to a later sibling
            // of that name. An empty path returns this transform.
            current = current.children.FirstOrDefault(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first descendant with this name, depth first, inactive ones included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Counts a transform as its own child, which lets SetParent reject the object itself along
    /// with its descendants.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        GameObject.Scene.Engine.MarkChanged();
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("An object cannot become its own descendant.");
        // Activity and world pose must be read before relinking, since they depend on the old
        // parent chain.
        var wasActive = GameObject.ActiveInHierarchy;
        var (pos, rot, scale) = (Position, Rotation, LossyScale);

        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // Runs after the old scene's root list was updated, because GameObject.Scene must
            // still name that scene there.
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 2 under a parent of 4 stores 0.5. A
            // zero parent axis keeps the world value, avoiding division by zero.
            localScale = new Vector3(Safe(scale.X, parentScale.X), Safe(scale.Y, parentScale.Y), Safe(scale.Z, parentScale.Z));
        }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);

        static float Safe(float a, float b) => b == 0 ? a : a / b;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
    }

    public override string ToString() => GameObject.Path;
}
