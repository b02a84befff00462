namespace Kavro.Platform.Rendering;

/// <summary>
/// What the graphics card holds now: textures, render targets and meshes uploaded and not yet
/// released, with the bytes of their pixels (base level) and vertices. Uploads happen on the
/// drawing thread only.
/// </summary>
public static class GpuTally
{
    public static int Textures { get; private set; }
    public static long TextureBytes { get; private set; }
    public static int RenderTargets { get; private set; }
    public static long RenderTargetBytes { get; private set; }
    public static int Meshes { get; private set; }
    public static long MeshBytes { get; private set; }

    internal static void Texture(long bytes, int change)
    {
        Textures += change;
        TextureBytes += change * bytes;
    }

    internal static void RenderTarget(long bytes, int change)
    {
        RenderTargets += change;
        RenderTargetBytes += change * bytes;
    }

    internal static void Mesh(long bytes, int change)
    {
        Meshes += change;
        MeshBytes += change * bytes;
    }
}
