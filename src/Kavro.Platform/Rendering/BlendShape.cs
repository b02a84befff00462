using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>A morph target: vertex offsets per sub-mesh (null where the shape leaves a sub-mesh
/// alone), applied on the CPU in proportion to a weight of 0..100.</summary>
public sealed class BlendShape(string name, IReadOnlyList<Vector3[]?> positionDeltas)
{
    public const float FullWeight = 100f;

    public string Name { get; } = name;
    public IReadOnlyList<Vector3[]?> PositionDeltas { get; } = positionDeltas;

    /// <summary>Whether this shape moves the vertices of sub-mesh <paramref name="subMesh"/>.</summary>
    public bool Moves(int subMesh) => subMesh < PositionDeltas.Count && PositionDeltas[subMesh] != null;

    /// <summary>Base positions of sub-mesh <paramref name="subMesh"/> moved by every shape's weighted offsets.</summary>
    public static Vector3[] Morph(MeshData baseData, int subMesh, IReadOnlyList<BlendShape> shapes, IReadOnlyList<float> weights)
    {
        var positions = new Vector3[baseData.VertexCount];
        Morph(baseData, subMesh, shapes, weights, positions);
        return positions;
    }

    /// <summary>As above into <paramref name="positions"/> (one per vertex), for morphs made every frame.</summary>
    public static void Morph(MeshData baseData, int subMesh, IReadOnlyList<BlendShape> shapes, IReadOnlyList<float> weights, Span<Vector3> positions)
    {
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(baseData.Positions).CopyTo(positions);
        for (var s = 0; s < shapes.Count; s++)
        {
            var deltas = subMesh < shapes[s].PositionDeltas.Count ? shapes[s].PositionDeltas[subMesh] : null;
            var w = weights[s] / FullWeight;
            if (deltas == null || w == 0) continue;
            for (var i = 0; i < positions.Length; i++) positions[i] += deltas[i] * w;
        }
    }
}
