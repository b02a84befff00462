namespace Kavro.Platform.Rendering;

/// <summary>One drawable piece of a <see cref="Mesh"/>: its geometry, the renderer material it is
/// drawn with, and the renderer bone it follows (-1: the renderer's own transform).</summary>
public sealed record SubMesh(MeshData Data, int MaterialIndex = 0, int BoneIndex = -1)
{
    /// <summary>The box of <see cref="Data"/>, measured once: geometry does not change after its mesh is made.</summary>
    public Bounds Bounds { get; } = Data.Bounds;
}
