namespace Kavro.Platform.Physics;

/// <summary>A set of physics layers as bits. Layers are named; a name seen for the first time gets the next free layer.</summary>
public readonly record struct LayerMask(int Value)
{
    private static readonly List<string?> names = ["Default", "TransparentFX", "Ignore Raycast", null, "Water", "UI", null, null];
    private static readonly object gate = new();

    public static LayerMask Everything => new(~0);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers.</summary>
    public static LayerMask GetMask(params string[] layerNames) =>
        new(layerNames.Aggregate(0, (mask, name) => mask | (1 << NameToLayer(name))));

    /// <summary>The layer of a name, defining it when new (at most 32 layers).</summary>
    public static int NameToLayer(string name)
    {
        lock (gate)
        {
            var index = names.IndexOf(name);
            if (index >= 0) return index;
            if (names.Count >= 32) throw new InvalidOperationException($"No layer is free for \"{name}\".");
            names.Add(name);
            return names.Count - 1;
        }
    }
}
