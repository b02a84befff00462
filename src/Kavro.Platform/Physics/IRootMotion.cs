using System.Numerics;

namespace Kavro.Platform.Physics;

/// <summary>A component that walks its object by its own motion (an animator's root motion): a
/// dynamic rigid body on the object takes that ground velocity instead of the object being moved.</summary>
public interface IRootMotion
{
    /// <summary>Whether it moves the object now.</summary>
    bool MovesObject { get; }

    /// <summary>World-space travel per second.</summary>
    Vector3 RootVelocity { get; }
}
