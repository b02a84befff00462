using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>A component that shows a model somewhere of its own (a picture inside the interface):
/// while it is active, the cameras and the pointer's ray leave that model alone.</summary>
public interface IModelHolder
{
    GameObject? Model { get; }
}
