using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Automation;

/// <summary>
/// Whether the main camera sees an object: the camera is inside no solid collider and nothing solid
/// stands on the line from it to the object's middle (the centre of the object's own solid
/// colliders, else its position). The object's own colliders and those below it never block.
/// </summary>
public static class CameraSight
{
    /// <summary>What blocks the view, or null when the camera sees <paramref name="target"/>.</summary>
    public static string? Blocker(Engine engine, GameObject target)
    {
        if (Camera.Main(engine) is not { } camera) return "there is no main camera";
        var from = camera.Transform.Position;
        var to = Middle(target);
        var length = Vector3.Distance(from, to);
        if (length < 1e-4f) return null;
        var ray = new Ray(from, (to - from) / length);
        var colliders = new List<Collider>();
        engine.Scenes.CollectActive(colliders);
        var nearest = colliders
            .Where(c => c.IsActiveAndEnabled && !c.IsTrigger && !c.Transform.IsChildOf(target.Transform))
            .Select(c => (Collider: c, Distance: c.Raycast(ray)))
            .Where(h => h.Distance < length)
            .OrderBy(h => h.Distance)
            .FirstOrDefault();
        return nearest.Collider is { } blocker
            ? $"{Path(blocker.GameObject)} stands {nearest.Distance:0.00} from the camera, {length:0.00} from {target.Name}"
            : null;
    }

    private static Vector3 Middle(GameObject target)
    {
        var own = target.GetComponents<Collider>().Where(c => c.IsActiveAndEnabled && !c.IsTrigger).ToList();
        return own.Count == 0 ? target.Transform.Position : own.Select(c => c.WorldBounds.Center).Aggregate(Vector3.Add) / own.Count;
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } parent ? Path(parent.GameObject) + "/" + go.Name : go.Name;
}
