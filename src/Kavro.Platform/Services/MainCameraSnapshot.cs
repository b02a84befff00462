using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Services;

/// <summary>Snapshots through the scene renderer; needs the window's graphics context.</summary>
public sealed class MainCameraSnapshot(Engine engine) : ISnapshotSource
{
    // Keeps its picture target from one snapshot to the next.
    private readonly SceneRenderer renderer = new();

    // OpenGL 3.3, which the window host asks for, always takes such textures.
    public bool SupportsNonPowerOfTwo => true;

    public ImageData RenderMainCamera(int width, int height) =>
        renderer.RenderCamera(engine, MainCamera(), width, height, supersample: 2).ReadPixels();

    public void RenderMainCamera(int width, int height, Span<byte> rgba) =>
        renderer.RenderCamera(engine, MainCamera(), width, height).ReadPixels(rgba);

    private Camera MainCamera() =>
        Camera.Main(engine) ?? throw new InvalidOperationException("The scene has no camera to take a picture with.");
}
