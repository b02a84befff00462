using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>The models that active <see cref="IModelHolder"/>s show, which are not part of the world the cameras see.</summary>
public static class HeldModels
{
    public static HashSet<Transform> Of(Engine engine)
    {
        var held = new HashSet<Transform>();
        Collect(engine, [], held);
        return held;
    }

    /// <summary>As above into <paramref name="held"/>, using <paramref name="scratch"/> on the way, for calls made every frame.</summary>
    public static void Collect(Engine engine, List<IModelHolder> scratch, HashSet<Transform> held)
    {
        scratch.Clear();
        held.Clear();
        engine.Scenes.CollectActive(scratch);
        foreach (var holder in scratch)
            if (holder.Model != null) held.Add(holder.Model.Transform);
    }

    /// <summary>True when <paramref name="go"/> belongs to one of <paramref name="held"/>.</summary>
    public static bool Contains(HashSet<Transform> held, GameObject go)
    {
        if (held.Count == 0) return false;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (held.Contains(t)) return true;
        return false;
    }
}
