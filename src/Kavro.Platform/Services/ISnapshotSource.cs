using Kavro.Platform.Rendering;

namespace Kavro.Platform.Services;

/// <summary>Renders the main camera into an off-screen picture, for snapshots and recording.</summary>
public interface ISnapshotSource
{
    /// <summary>Whether the graphics device takes textures whose sides are not powers of two.</summary>
    bool SupportsNonPowerOfTwo { get; }

    ImageData RenderMainCamera(int width, int height);

    /// <summary>
    /// Draws the main camera into <paramref name="rgba"/> (four bytes a pixel, bottom row first,
    /// no supersampling): a recording's picture, taken every frame without allocating.
    /// </summary>
    void RenderMainCamera(int width, int height, Span<byte> rgba);
}
