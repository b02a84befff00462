using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.UI;

/// <summary>Clips everything under this object to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component;
