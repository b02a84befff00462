using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>
/// Finds the 3D object under the pointer by a ray from the main camera against the colliders,
/// after the user interface has had its turn, and tells where a 3D object shows on screen.
/// </summary>
public sealed class PointerRaycaster(Engine engine) : IPointerHitTester, IScreenLocator
{
    // Reused by every ray, as the pointer is tested each time it moves.
    private readonly List<Collider> colliders = [];
    private readonly List<IModelHolder> holders = [];
    private readonly HashSet<Transform> held = [];

    public int Priority => 0;

    /// <summary>Registers a raycaster for pointer routing and for locating objects in automation scripts.</summary>
    public static PointerRaycaster AddTo(Engine engine)
    {
        var raycaster = new PointerRaycaster(engine);
        engine.Input.AddHitTester(raycaster);
        ScreenLocators.Register(engine, raycaster);
        return raycaster;
    }

    public GameObject? HitTest(Vector2 screenPoint) =>
        ScreenRay(screenPoint) is { } ray ? Raycast(ray)?.GameObject : null;

    /// <summary>The nearest collider the ray hits; models shown inside the interface are not in the world the camera sees.</summary>
    public Collider? Raycast(Ray ray)
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        HeldModels.Collect(engine, holders, held);
        colliders.Clear();
        engine.Scenes.CollectActive(colliders);
        foreach (var c in colliders)
        {
            if (HeldModels.Contains(held, c.GameObject) || c.Raycast(ray) is not { } d || d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The ray from the main camera through a window point, or null without a camera.</summary>
    public Ray? ScreenRay(Vector2 screenPoint) => Projection()?.ScreenRay(screenPoint);

    /// <summary>Window pixels (y down) of a world point, or null when it is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world) => Projection()?.ToScreen(world);

    /// <summary>The screen rectangle of the object's collider bounds (else its meshes' bounds).</summary>
    public RectF? ScreenRectOf(GameObject target)
    {
        if (!target.ActiveInHierarchy) return null;
        var bounds = target.GetComponentsInChildren<Collider>().Where(c => c.IsActiveAndEnabled)
            .Aggregate(Bounds.Empty, (b, c) => b.Encapsulate(c.WorldBounds));
        if (bounds.IsEmpty)
            bounds = target.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh != null)
                .Aggregate(Bounds.Empty, (b, r) => b.Encapsulate(r.WorldBounds));
        return Projection()?.ScreenRect(bounds);
    }

    private ScreenProjection? Projection() =>
        Camera.Main(engine) is { } camera ? ScreenProjection.Of(camera, engine.ScreenWidth, engine.ScreenHeight) : null;
}
