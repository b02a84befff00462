using System.Numerics;
using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>One raylib mesh in GPU buffers; a dynamic one accepts new positions every frame.</summary>
internal sealed class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh mesh;
    private bool disposed;

    public GpuMesh(MeshData data, bool dynamic)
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
        if (data.Colors != null)
        {
            mesh.AllocColors();
            var colors = mesh.ColorsAs<byte>();
            for (var i = 0; i < data.Colors.Count; i++)
            {
                var c = data.Colors[i];
                (colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]) = (c.R8, c.G8, c.B8, c.A8);
            }
        }
        Raylib.UploadMesh(ref mesh, dynamic);
    }

    public Raylib_cs.Mesh Handle => mesh;

    public void UpdatePositions(Vector3[] positions) =>
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)positions, 0);

    public void Dispose()
    {
        if (disposed) return;
        Raylib.UnloadMesh(mesh);
        disposed = true;
    }
}
