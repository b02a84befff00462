using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>Collects the painted pieces of a place that never move into one mesh with a
/// sub-mesh per (depth layer, material, floor cell), so a whole place draws in a handful of calls
/// while the camera still skips the cells behind it. Layers draw in order: props first, then the
/// walls and floors behind and under them, the ground and last the sky, so the depth test spares software GL from
/// shading the big surfaces where something stands in front of them.</summary>
public sealed class StaticGeometry
{
    public enum Layer { Props, Walls, Floor, Ground, Sky }

    /// <summary>Side of the square floor cells that pieces are grouped by, in world units.</summary>
    public const float CellSize = 14f;

    private readonly List<Material> materials = [];
    private readonly Dictionary<(Layer Layer, int Material, int X, int Z), List<MeshData>> cells = [];

    /// <summary>Adds a piece already in place (world space of the place's root).</summary>
    public void Add(MeshData piece, Material material, Layer layer = Layer.Props)
    {
        if (piece.VertexCount == 0) return;
        var slot = materials.IndexOf(material);
        if (slot < 0)
        {
            materials.Add(material);
            slot = materials.Count - 1;
        }
        var centre = piece.Bounds.Center;
        var key = (layer, slot, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
        list.Add(piece);
    }

    public IReadOnlyList<Material> Materials => materials;

    /// <summary>The merged mesh; a cell that outgrows 16-bit indices is split into several sub-meshes.</summary>
    public Mesh Build(string name)
    {
        var subMeshes = new List<SubMesh>();
        foreach (var ((_, material, _, _), pieces) in cells.OrderBy(c => c.Key.Layer).ThenBy(c => c.Key.Material).ThenBy(c => c.Key.X).ThenBy(c => c.Key.Z))
        {
            var current = new MeshData();
            foreach (var piece in pieces)
            {
                if (current.VertexCount + piece.VertexCount > MeshData.MaxVertices && current.VertexCount > 0)
                {
                    subMeshes.Add(new SubMesh(current, material));
                    current = new MeshData();
                }
                current.Append(piece);
            }
            if (current.VertexCount > 0) subMeshes.Add(new SubMesh(current, material));
        }
        return new Mesh(name, subMeshes);
    }
}
