using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>Collects body-space pieces into one mesh with a sub-mesh per (material, bone) pair,
/// so a part that spans several bones still draws in a handful of calls.</summary>
public sealed class RigMeshBuilder
{
    private readonly Dictionary<(int Material, int Bone), MeshData> pieces = [];

    public RigMeshBuilder Add(MeshData piece, int bone, int material = 0)
    {
        if (!pieces.TryGetValue((material, bone), out var data)) pieces[(material, bone)] = data = new MeshData();
        data.Append(piece);
        return this;
    }

    public Mesh Build(string name, Func<IReadOnlyList<SubMesh>, IReadOnlyList<BlendShape>>? blendShapes = null)
    {
        var subMeshes = pieces.OrderBy(p => p.Key.Material).ThenBy(p => p.Key.Bone)
            .Select(p => new SubMesh(p.Value, p.Key.Material, p.Key.Bone)).ToList();
        return new Mesh(name, subMeshes, blendShapes?.Invoke(subMeshes));
    }
}
