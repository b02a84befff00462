using System.Numerics;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Rendering;

/// <summary>
/// Draws a shared <see cref="Mesh"/> with one material per material slot. Reading
/// <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies first,
/// so colouring one body never colours another. Sub-meshes bound to a bone follow that bone;
/// blend-shape weights (0..100) morph a private copy of the mesh on the CPU.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material?[] shared = [];
    private bool[] owned = [];
    private float[] weights = [];
    private GpuMesh?[]? morphed;
    private bool[] morphDirty = [];
    private Vector3[]?[] morphPositions = [];
    private bool anyWeight;
    private int morphGeneration;

    public Mesh? Mesh
    {
        get;
        set
        {
            ReleaseMorph();
            field = value;
            weights = new float[value?.BlendShapes.Count ?? 0];
            morphDirty = new bool[value?.SubMeshes.Count ?? 0];
            morphPositions = new Vector3[]?[morphDirty.Length];
            anyWeight = false;
            if (shared.Length < (value?.MaterialCount ?? 0)) SharedMaterials = [.. shared, .. new Material?[value!.MaterialCount - shared.Length]];
        }
    }

    /// <summary>Bones the sub-meshes follow, by <see cref="SubMesh.BoneIndex"/>.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>Per bone: the inverse of its local-to-world matrix when the mesh was modelled.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>The materials as assigned, shared with whoever else uses them.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = (Material?[])value.Clone();
            owned = new bool[shared.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) SharedMaterials = [value];
            else SetSharedMaterial(0, value);
        }
    }

    /// <summary>This renderer's own instance of the first material (copied at first access).</summary>
    public Material? Material
    {
        get => shared.Length > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own instances of every material.</summary>
    public Material?[] Materials
    {
        get => [.. Enumerable.Range(0, shared.Length).Select(Instance)];
        set => SharedMaterials = value;
    }

    public int BlendShapeCount => weights.Length;

    public float GetBlendShapeWeight(int index) => weights[index];

    /// <summary>Sets a weight, kept in 0..100; an index the mesh lacks is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        weight = Math.Clamp(weight, 0, BlendShape.FullWeight);
        if (index < 0 || index >= weights.Length || weights[index] == weight) return;
        weights[index] = weight;
        anyWeight |= weight != 0;
        MorphVersion++;
        var shape = Mesh!.BlendShapes[index];
        for (var i = 0; i < morphDirty.Length; i++) morphDirty[i] |= shape.Moves(i);
    }

    public void SetSharedMaterial(int slot, Material? material)
    {
        shared[slot] = material;
        owned[slot] = false;
    }

    /// <summary>Where sub-mesh <paramref name="subMesh"/> is drawn in the world.</summary>
    public Matrix4x4 SubMeshToWorld(int subMesh)
    {
        var (follows, bindPose) = Attachment(subMesh);
        return bindPose * follows.LocalToWorldMatrix;
    }

    /// <summary>World bounds of the whole mesh in its current pose.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return Bounds.Empty;
            var b = Bounds.Empty;
            for (var i = 0; i < Mesh.SubMeshes.Count; i++) b = b.Encapsulate(Mesh.SubMeshes[i].Bounds.Transform(SubMeshToWorld(i)));
            return b;
        }
    }

    internal override string SortKey => Mesh?.Name ?? "";

    internal override bool DrawsLast => shared.Length > 0 && shared[0]?.Transparent == true;

    internal override bool CanDraw => Mesh != null && Batch is not { IsActiveAndEnabled: true };

    /// <summary>The batch that draws this renderer merged with its neighbours, if one does.</summary>
    internal SkinnedMeshBatch? Batch { get; set; }

    /// <summary>Counts blend-shape weight changes, so a batch knows when to morph again.</summary>
    internal int MorphVersion { get; private set; }

    /// <summary>The material sub-mesh <paramref name="subMesh"/> is drawn with, or null.</summary>
    internal Material? MaterialOf(int subMesh)
    {
        var slot = Mesh!.SubMeshes[subMesh].MaterialIndex;
        return slot < shared.Length ? shared[slot] : null;
    }

    /// <summary>What sub-mesh <paramref name="subMesh"/> follows: a transform, and the matrix that takes
    /// the mesh's space into that transform's (so <see cref="SubMeshToWorld"/> is their product).</summary>
    internal (Transform Follows, Matrix4x4 BindPose) Attachment(int subMesh)
    {
        var bone = Mesh!.SubMeshes[subMesh].BoneIndex;
        return bone >= 0 && bone < Bones.Length ? (Bones[bone], BindPoses[bone]) : (Transform, Matrix4x4.Identity);
    }

    /// <summary>The positions of sub-mesh <paramref name="subMesh"/> with the current blend-shape weights.</summary>
    internal void MorphInto(int subMesh, Span<Vector3> positions) =>
        BlendShape.Morph(Mesh!.SubMeshes[subMesh].Data, subMesh, Mesh.BlendShapes, weights, positions);

    /// <summary>Draws every sub-mesh whose bounds touch <paramref name="frustum"/>.</summary>
    internal override void Draw(GraphicsView view, Frustum frustum)
    {
        if (Mesh == null) return;
        for (var i = 0; i < Mesh.SubMeshes.Count; i++)
        {
            var sub = Mesh.SubMeshes[i];
            var material = sub.MaterialIndex < shared.Length ? shared[sub.MaterialIndex] : null;
            if (material == null) continue;
            var world = SubMeshToWorld(i);
            if (!frustum.Intersects(sub.Bounds.Transform(world))) continue;
            view.Draw(GpuFor(i), material, world);
        }
    }

    protected override void OnDestroy() => ReleaseMorph();

    private Material? Instance(int slot)
    {
        if (!owned[slot] && shared[slot] != null)
        {
            shared[slot] = shared[slot]!.Clone();
            owned[slot] = true;
        }
        return shared[slot];
    }

    // Only the sub-meshes a changed shape moves are morphed again and uploaded, into buffers kept for the next change.
    private GpuMesh GpuFor(int subMesh)
    {
        var mesh = Mesh!;
        if (!mesh.IsMorphed(subMesh) || (morphed == null && !anyWeight)) return mesh.Gpu(subMesh);
        if (morphed == null || morphGeneration != GraphicsContext.Generation)
        {
            morphed = new GpuMesh?[mesh.SubMeshes.Count];
            morphGeneration = GraphicsContext.Generation;
        }
        if (morphed[subMesh] == null)
        {
            morphed[subMesh] = new GpuMesh(mesh.SubMeshes[subMesh].Data, dynamic: true);
            morphDirty[subMesh] = true;
        }
        if (morphDirty[subMesh])
        {
            var data = mesh.SubMeshes[subMesh].Data;
            var positions = morphPositions[subMesh] ??= new Vector3[data.VertexCount];
            BlendShape.Morph(data, subMesh, mesh.BlendShapes, weights, positions);
            morphed[subMesh]!.UpdatePositions(positions);
            morphDirty[subMesh] = false;
        }
        return morphed[subMesh]!;
    }

    private void ReleaseMorph()
    {
        if (morphed != null && morphGeneration == GraphicsContext.Generation)
            foreach (var gpu in morphed) gpu?.Dispose();
        morphed = null;
    }
}
