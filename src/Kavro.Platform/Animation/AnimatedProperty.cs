namespace Kavro.Platform.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    /// <summary>A named number reached through accessors (UI alpha, anchored position, blend-shape weights...).</summary>
    Float,
}
