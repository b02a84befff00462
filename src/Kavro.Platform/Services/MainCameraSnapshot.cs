using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Services;

/// <summary>Snapshots through the scene renderer; needs the window's graphics context.</summary>
public sealed class MainCameraSnapshot(Engine engine) : ISnapshotSource
{
    // OpenGL 3.3, which the window host asks for, always takes such textures.
    public bool SupportsNonPowerOfTwo => true;

    public ImageData RenderMainCamera(int width, int height)
    {
        var camera = Camera.Main(engine) ?? throw new InvalidOperationException("The scene has no camera to take a snapshot with.");
        return SceneRenderer.RenderToImage(engine, camera, width, height);
    }
}
