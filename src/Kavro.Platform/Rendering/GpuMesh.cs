using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>One raylib mesh in GPU buffers; a dynamic one accepts new positions and colours every
/// frame. A skinned mesh carries each vertex's bone palette entry in its second texture coordinate.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh mesh;
    private bool disposed;
    private readonly long bytes;

    /// <summary>Uploads <paramref name="data"/>; <paramref name="colors"/> (RGBA bytes per vertex), when given, replace its colours.</summary>
    public GpuMesh(MeshData data, bool dynamic, IReadOnlyList<int>? paletteEntries = null, byte[]? colors = null)
    {
        mesh = new Raylib_cs.Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
        data.UVs.ToArray().CopyTo(mesh.TexCoordsAs<Vector2>());
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Indices.Count; i++) indices[i] = (ushort)data.Indices[i];
        if (colors != null)
        {
            mesh.AllocColors();
            colors.CopyTo(mesh.ColorsAs<byte>());
        }
        else if (data.Colors != null)
        {
            mesh.AllocColors();
            var rgba = mesh.ColorsAs<byte>();
            for (var i = 0; i < data.Colors.Count; i++)
            {
                var c = data.Colors[i];
                (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c.R8, c.G8, c.B8, c.A8);
            }
        }
        if (paletteEntries != null)
        {
            mesh.AllocTexCoords2();
            var entries = mesh.TexCoords2As<Vector2>();
            for (var i = 0; i < paletteEntries.Count; i++) entries[i] = new Vector2(paletteEntries[i], 0);
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        // Position, normal, texture coordinate and colour per vertex, two bytes per index.
        bytes = data.VertexCount * 36L + data.Indices.Count * 2L;
        GpuTally.Mesh(bytes, +1);
    }

    public Raylib_cs.Mesh Handle => mesh;

    /// <summary>Replaces the positions of the vertices from <paramref name="firstVertex"/> on.</summary>
    public void UpdatePositions(ReadOnlySpan<Vector3> positions, int firstVertex = 0) =>
        Raylib.UpdateMeshBuffer(mesh, 0, positions, firstVertex * 12);

    /// <summary>Replaces every vertex colour (four bytes, RGBA, per vertex).</summary>
    public void UpdateColors(ReadOnlySpan<byte> rgba) => Raylib.UpdateMeshBuffer(mesh, 3, rgba, 0);

    public void Dispose()
    {
        if (disposed) return;
        Raylib.UnloadMesh(mesh);
        GpuTally.Mesh(bytes, -1);
        disposed = true;
    }
}
