namespace Kavro.Platform.Rendering;

/// <summary>Shared geometry: sub-meshes (one per material or bone) and optional blend shapes.
/// It is uploaded to the GPU once, at its first draw, and shared by every renderer using it.</summary>
public sealed class Mesh : IDisposable
{
    private GpuMesh?[]? uploaded;
    private int generation;

    public Mesh(string name, IReadOnlyList<SubMesh> subMeshes, IReadOnlyList<BlendShape>? blendShapes = null)
    {
        if (subMeshes.Any(s => s.Data.VertexCount > MeshData.MaxVertices))
            throw new ArgumentException("A sub-mesh has more vertices than 16-bit indices reach.", nameof(subMeshes));
        Name = name;
        SubMeshes = subMeshes;
        BlendShapes = blendShapes ?? [];
        Bounds = subMeshes.Aggregate(Bounds.Empty, (b, s) => b.Encapsulate(s.Bounds));
        morphed = [.. Enumerable.Range(0, subMeshes.Count).Select(i => BlendShapes.Any(b => b.Moves(i)))];
        MaterialCount = SubMeshes.Count == 0 ? 0 : SubMeshes.Max(s => s.MaterialIndex) + 1;
    }

    private readonly bool[] morphed;

    public Mesh(string name, MeshData data) : this(name, [new SubMesh(data)]) { }

    public string Name { get; }
    public IReadOnlyList<SubMesh> SubMeshes { get; }
    public IReadOnlyList<BlendShape> BlendShapes { get; }
    /// <summary>Bounds of the rest pose in the mesh's own space.</summary>
    public Bounds Bounds { get; }
    public int MaterialCount { get; }

    /// <summary>Whether some blend shape moves the vertices of sub-mesh <paramref name="subMesh"/>.</summary>
    public bool IsMorphed(int subMesh) => morphed[subMesh];


    internal GpuMesh Gpu(int subMesh)
    {
        if (uploaded == null || generation != GraphicsContext.Generation)
        {
            uploaded = new GpuMesh?[SubMeshes.Count];
            generation = GraphicsContext.Generation;
        }
        return uploaded[subMesh] ??= new GpuMesh(SubMeshes[subMesh].Data, dynamic: false);
    }

    /// <summary>Uploads every sub-mesh now when a context is open, so its first draw does not stall.</summary>
    public void Upload()
    {
        if (!GraphicsContext.IsCurrent) return;
        for (var i = 0; i < SubMeshes.Count; i++) Gpu(i);
    }

    public void Dispose()
    {
        if (uploaded == null) return;
        if (generation == GraphicsContext.Generation)
            foreach (var gpu in uploaded) gpu?.Dispose();
        uploaded = null;
    }
}
