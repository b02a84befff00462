using Kavro.Platform.Rendering;

namespace Kavro.Platform.Services;

/// <summary>Renders the main camera once into an off-screen picture, for snapshots.</summary>
public interface ISnapshotSource
{
    /// <summary>Whether the graphics device takes textures whose sides are not powers of two.</summary>
    bool SupportsNonPowerOfTwo { get; }

    ImageData RenderMainCamera(int width, int height);
}
