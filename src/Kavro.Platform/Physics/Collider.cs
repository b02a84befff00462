using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Physics;

/// <summary>A shape on an object that rays (the pointer's among them) can hit.</summary>
public abstract class Collider : Component
{
    /// <summary>The smallest world-axis box that holds the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Distance along the ray to the shape's surface, or null when the ray misses it.</summary>
    public abstract float? Raycast(Ray ray);
}
