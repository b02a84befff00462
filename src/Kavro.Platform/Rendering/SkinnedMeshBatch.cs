using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>
/// Draws every mesh renderer below its object (a character's body parts) merged into one skinned
/// mesh per kind of material, each vertex following its bone through a palette in the vertex
/// shader: a handful of draws instead of one per part and bone. The parts stay ordinary renderers
/// for everything else (materials, colours, showing and hiding, blend shapes, hit tests); showing or
/// hiding a part or swapping a material merges again, a colour change rewrites the colours, and a
/// blend-shape change uploads only the morphed vertices.
/// </summary>
public sealed class SkinnedMeshBatch : Renderer
{
    // One merged piece of a part: where its vertices sit in its group and what it is drawn like.
    private sealed class Piece(MeshRenderer renderer, int subMesh, int group, int firstVertex, int paletteEntry, Material material)
    {
        public MeshRenderer Renderer { get; } = renderer;
        public int SubMesh { get; } = subMesh;
        public int Group { get; } = group;
        public int FirstVertex { get; } = firstVertex;
        public int PaletteEntry { get; } = paletteEntry;
        public Material Material { get; } = material;
        public Color Tint { get; set; } = material.Color;
        public int MorphVersion { get; set; } = renderer.MorphVersion;
    }

    // Parts drawn alike (shader, texture, sides) share one merged mesh.
    private sealed class Group(Material look)
    {
        public Material Look { get; } = look;
        public MeshData Data { get; } = new();
        public List<int> PaletteEntries { get; } = [];
        public byte[] Colors { get; set; } = [];
        public Vector3[] Positions { get; set; } = [];
        public GpuMesh? Gpu { get; set; }
        public bool ColorsDirty { get; set; }
    }

    private readonly List<MeshRenderer> parts = [];
    private readonly List<Piece> pieces = [];
    private readonly List<Group> groups = [];
    private readonly List<(Transform Follows, Matrix4x4 BindPose)> palette = [];
    private readonly Vector4[] paletteRows = new Vector4[CartoonShaderSource.PaletteSize * 3];
    private readonly Matrix4x4[] paletteWorld = new Matrix4x4[CartoonShaderSource.PaletteSize];
    private int layout;
    private int gpuGeneration = -1;

    // Sorted before every mesh, so the batch takes its parts over before they would draw themselves.
    internal override string SortKey => "";

    internal override bool CanDraw => true;

    /// <summary>Draw calls one frame of this batch takes, at most (one per merged mesh).</summary>

    internal override void Draw(GraphicsView view, Frustum frustum)
    {
        Refresh();
        if (groups.Count == 0) return;
        var box = Bounds.Empty;
        for (var i = 0; i < palette.Count; i++) paletteWorld[i] = palette[i].BindPose * palette[i].Follows.LocalToWorldMatrix;
        foreach (var span in pieces)
            box = box.Encapsulate(span.Renderer.Mesh!.SubMeshes[span.SubMesh].Bounds.Transform(paletteWorld[span.PaletteEntry]));
        if (!frustum.Intersects(box)) return;

        if (gpuGeneration != GraphicsContext.Generation)
        {
            foreach (var g in groups) g.Gpu = null;
            gpuGeneration = GraphicsContext.Generation;
        }
        for (var i = 0; i < palette.Count; i++)
        {
            var m = paletteWorld[i];
            paletteRows[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            paletteRows[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            paletteRows[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        Shader.CartoonSkinned.SetVector4Array("bones", paletteRows.AsSpan(0, palette.Count * 3));
        foreach (var g in groups)
        {
            if (g.Gpu == null) g.Gpu = new GpuMesh(g.Data, dynamic: true, g.PaletteEntries, g.Colors);
            else if (g.ColorsDirty) g.Gpu.UpdateColors(g.Colors);
            g.ColorsDirty = false;
        }
        UploadMorphs();
        foreach (var g in groups) view.Draw(g.Gpu!, g.Look, Matrix4x4.Identity);
    }

    protected override void OnDestroy()
    {
        Release();
        foreach (var part in parts)
            if (part.Batch == this) part.Batch = null;
    }

    // Merges again when the set of parts or their meshes or materials changed; else follows their colours.
    private void Refresh()
    {
        parts.Clear();
        GameObject.CollectActiveInChildren(parts);
        parts.RemoveAll(static r => r.Mesh == null);
        var hash = new HashCode();
        foreach (var r in parts)
        {
            hash.Add(r);
            hash.Add(r.Mesh);
            for (var i = 0; i < r.Mesh!.SubMeshes.Count; i++) hash.Add(r.MaterialOf(i));
        }
        var now = hash.ToHashCode();
        if (now != layout || (groups.Count == 0 && parts.Count > 0))
        {
            layout = now;
            Merge();
            return;
        }
        foreach (var span in pieces)
        {
            if (span.Material.Color == span.Tint) continue;
            span.Tint = span.Material.Color;
            PaintSpan(span);
            groups[span.Group].ColorsDirty = true;
        }
    }

    private void Merge()
    {
        Release();
        pieces.Clear();
        groups.Clear();
        palette.Clear();
        var paletteIndex = new Dictionary<(Transform, Matrix4x4), int>();
        foreach (var r in parts)
        {
            if (!Mergeable(r))
            {
                if (r.Batch == this) r.Batch = null;
                continue;
            }
            r.Batch = this;
            var mesh = r.Mesh!;
            for (var i = 0; i < mesh.SubMeshes.Count; i++)
            {
                if (r.MaterialOf(i) is not { } material) continue;
                var attachment = r.Attachment(i);
                if (!paletteIndex.TryGetValue(attachment, out var entry))
                {
                    if (palette.Count == CartoonShaderSource.PaletteSize) { r.Batch = null; break; }
                    paletteIndex[attachment] = entry = palette.Count;
                    palette.Add(attachment);
                }
                var data = mesh.SubMeshes[i].Data;
                var group = GroupFor(material, data.VertexCount);
                pieces.Add(new Piece(r, i, group, groups[group].Data.VertexCount, entry, material));
                groups[group].Data.Append(data);
                for (var v = 0; v < data.VertexCount; v++) groups[group].PaletteEntries.Add(entry);
            }
        }
        foreach (var g in groups)
        {
            g.Colors = new byte[g.Data.VertexCount * 4];
            g.Positions = [.. g.Data.Positions];
        }
        foreach (var span in pieces)
        {
            PaintSpan(span);
            if (span.Renderer.Mesh!.IsMorphed(span.SubMesh)) MorphSpan(span);
        }
        // The merged data is what a fresh upload starts from, so it holds the morphed positions.
        foreach (var g in groups)
        {
            g.Data.Positions.Clear();
            g.Data.Positions.AddRange(g.Positions);
        }
    }

    // Only the opaque cartoon look merges; a part drawn with another shader or see-through keeps drawing itself.
    private static bool Mergeable(MeshRenderer r)
    {
        for (var i = 0; i < r.Mesh!.SubMeshes.Count; i++)
            if (r.MaterialOf(i) is { } m && (m.Shader != Shader.Cartoon || m.Transparent)) return false;
        return true;
    }

    private int GroupFor(Material material, int vertices)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            var look = groups[i].Look;
            if (look.MainTexture == material.MainTexture && look.DoubleSided == material.DoubleSided &&
                groups[i].Data.VertexCount + vertices <= MeshData.MaxVertices)
                return i;
        }
        groups.Add(new Group(new Material("Merged", Shader.CartoonSkinned) { MainTexture = material.MainTexture, DoubleSided = material.DoubleSided }));
        return groups.Count - 1;
    }

    // The material's tint is baked into the vertex colours, so parts of different colours share a draw.
    private void PaintSpan(Piece span)
    {
        var g = groups[span.Group];
        var data = span.Renderer.Mesh!.SubMeshes[span.SubMesh].Data;
        var tint = span.Tint;
        for (var v = 0; v < data.VertexCount; v++)
        {
            var c = data.Colors?[v] ?? Color.White;
            var painted = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            var at = (span.FirstVertex + v) * 4;
            (g.Colors[at], g.Colors[at + 1], g.Colors[at + 2], g.Colors[at + 3]) = (painted.R8, painted.G8, painted.B8, painted.A8);
        }
    }

    private void MorphSpan(Piece span)
    {
        var data = span.Renderer.Mesh!.SubMeshes[span.SubMesh].Data;
        span.Renderer.MorphInto(span.SubMesh, groups[span.Group].Positions.AsSpan(span.FirstVertex, data.VertexCount));
        span.MorphVersion = span.Renderer.MorphVersion;
    }

    private void UploadMorphs()
    {
        foreach (var span in pieces)
        {
            if (span.MorphVersion == span.Renderer.MorphVersion) continue;
            MorphSpan(span);
            var g = groups[span.Group];
            var count = span.Renderer.Mesh!.SubMeshes[span.SubMesh].Data.VertexCount;
            g.Gpu!.UpdatePositions(g.Positions.AsSpan(span.FirstVertex, count), span.FirstVertex);
        }
    }

    private void Release()
    {
        if (gpuGeneration == GraphicsContext.Generation)
            foreach (var g in groups) g.Gpu?.Dispose();
        foreach (var g in groups) g.Gpu = null;
    }
}
