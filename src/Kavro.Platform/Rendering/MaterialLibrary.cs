namespace Kavro.Platform.Rendering;

/// <summary>Material resources by path. A path's factory runs once, at the first load; every
/// later load returns that same shared material.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Func<Material>> factories = [];
    private readonly Dictionary<string, Material> loaded = [];

    /// <summary>The process-wide library that content registers into.</summary>
    public static MaterialLibrary Shared { get; } = new();

    public void Register(string path, Func<Material> factory)
    {
        factories[path] = factory;
        loaded.Remove(path);
    }

    public bool Contains(string path) => factories.ContainsKey(path);

    /// <summary>The shared material at <paramref name="path"/>, or null when none is registered there.</summary>
    public Material? Load(string path)
    {
        if (loaded.TryGetValue(path, out var material)) return material;
        if (!factories.TryGetValue(path, out var factory)) return null;
        material = factory();
        loaded[path] = material;
        return material;
    }
}
