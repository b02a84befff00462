using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, normals, UVs, optional vertex colours and
/// counter-clockwise triangle indices. Builders fill it; <see cref="Mesh"/> uploads it.
/// </summary>
public sealed class MeshData
{
    /// <summary>The GPU side indexes vertices with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> UVs { get; } = [];
    public List<int> Indices { get; } = [];
    /// <summary>Per-vertex colours, or null when every vertex is white.</summary>
    public List<Color>? Colors { get; private set; }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        Colors?.Add(Color.White);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Bounds Bounds
    {
        get
        {
            var b = Bounds.Empty;
            foreach (var p in Positions) b = b.Encapsulate(p);
            return b;
        }
    }

    /// <summary>Paints every vertex with one colour (kept through merges).</summary>
    public MeshData Tinted(Color color)
    {
        var copy = Clone();
        copy.Colors = Enumerable.Repeat(color, copy.VertexCount).ToList();
        return copy;
    }

    /// <summary>A copy moved by <paramref name="m"/>; normals use the inverse transpose, so
    /// non-uniform scales keep them perpendicular, and mirroring keeps triangles front-facing.</summary>
    public MeshData Transformed(Matrix4x4 m)
    {
        var copy = new MeshData();
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < VertexCount; i++)
        {
            var n = Vector3.TransformNormal(Normals[i], normalMatrix);
            copy.AddVertex(Vector3.Transform(Positions[i], m), n.LengthSquared() > 0 ? Vector3.Normalize(n) : n, UVs[i]);
        }
        if (Colors != null) copy.Colors = [.. Colors];
        var mirrored = m.GetDeterminant() < 0;
        for (var t = 0; t < Indices.Count; t += 3)
        {
            if (mirrored) copy.AddTriangle(Indices[t], Indices[t + 2], Indices[t + 1]);
            else copy.AddTriangle(Indices[t], Indices[t + 1], Indices[t + 2]);
        }
        return copy;
    }

    public MeshData Translated(Vector3 offset) => Transformed(Matrix4x4.CreateTranslation(offset));

    public MeshData Scaled(Vector3 scale) => Transformed(Matrix4x4.CreateScale(scale));

    /// <summary>Appends another mesh's vertices and triangles; white is assumed for the side without colours.</summary>
    public void Append(MeshData other)
    {
        var offset = VertexCount;
        if (other.Colors != null && Colors == null) Colors = Enumerable.Repeat(Color.White, VertexCount).ToList();
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        UVs.AddRange(other.UVs);
        if (Colors != null) Colors.AddRange(other.Colors ?? Enumerable.Repeat(Color.White, other.VertexCount));
        foreach (var i in other.Indices) Indices.Add(i + offset);
    }

    public static MeshData Merge(params IEnumerable<MeshData> parts)
    {
        var merged = new MeshData();
        foreach (var part in parts) merged.Append(part);
        return merged;
    }

    public MeshData Clone() => Merge(this);
}
