/*
 * Checks the state a MeshRenderer keeps for materials and blend shape weights, then the morph
 * arithmetic and the frustum test by themselves. Nothing is drawn, so these tests run without a
 * display. NewRenderer supplies the renderer for the material and weight tests.
 */
using System.Numerics;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class MeshRendererTests
{
    /// <summary>
    /// Each call makes its own engine, so two renderers built from one material have nothing but
    /// that material in common.
    /// </summary>
    private static MeshRenderer NewRenderer(Material shared)
    {
        var engine = new Engine();
        var renderer = engine.Scenes.Active.Create("Part").AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh("quad", MeshBuilder.RoundedBox(Vector3.One, 0));
        renderer.SharedMaterial = shared;
        return renderer;
    }

    [Fact]
    public void Material_FirstRead_CopiesSoTheSharedMaterialStaysUnchanged()
    {
        var shared = new Material("cloth");
        var (a, b) = (NewRenderer(shared), NewRenderer(shared));
        a.Material!.Color = new Color(1, 0, 0);

        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.White, b.Material!.Color);
        // The copy is made once and kept. If each read made a new one, a colour set through
        // Material would be lost.
        Assert.Same(a.Material, a.Material);
        // After the first read, SharedMaterial no longer gives back the material that was
        // assigned.
        Assert.NotSame(shared, a.SharedMaterial);
    }

    [Fact]
    public void SharedMaterial_Assigned_IsCopiedAgainAtTheNextRead()
    {
        var renderer = NewRenderer(new Material("first"));
        var replacement = new Material("second");
        renderer.SharedMaterial = replacement;
        // Reading SharedMaterial makes no copy, so the assigned object itself comes back until
        // Material is read.
        Assert.Same(replacement, renderer.SharedMaterial);
        renderer.Material!.Color = new Color(0, 1, 0);
        Assert.Equal(Color.White, replacement.Color);
        Assert.Equal("second", renderer.Material.Name);
    }

    [Fact]
    public void Morph_WeightedShapes_AddTheirOffsetsInProportion()
    {
        var data = new MeshData();
        data.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
        data.AddVertex(Vector3.UnitX, Vector3.UnitZ, Vector2.Zero);
        // The inner list holds one offset per vertex, in the order the vertices were added.
        var up = new BlendShape("up", [[Vector3.UnitY, Vector3.UnitY]]);
        var right = new BlendShape("right", [[Vector3.Zero, Vector3.UnitX * 2]]);

        var morphed = BlendShape.Morph(data, 0, [up, right], [50, 100]);

        Assert.Equal(new Vector3(0, 0.5f, 0), morphed[0]);
        // Vertex 1 starts at (1, 0, 0), gains half of (0, 1, 0) and all of (2, 0, 0), and ends at
        // (3, 0.5, 0).
        Assert.Equal(new Vector3(3, 0.5f, 0), morphed[1]);
        // Morphing must leave the source positions alone, or offsets would pile up from one morph
        // to the next.
        Assert.Equal(Vector3.UnitX, data.Positions[1]);
    }

    [Theory]
    [InlineData(50f, 50f)]
    [InlineData(140f, 100f)]
    [InlineData(-3f, 0f)]
    public void SetBlendShapeWeight_OutOfRange_IsClampedToZeroToHundred(float weight, float expected)
    {
        var renderer = NewRenderer(new Material("skin"));
        var data = renderer.Mesh!.SubMeshes[0].Data;
        renderer.Mesh = new Mesh("morph", [new SubMesh(data)], [new BlendShape("up", [[.. Enumerable.Repeat(Vector3.UnitY, data.VertexCount)]])]);
        renderer.SetBlendShapeWeight(0, weight);
        // There is no shape 7. The call must neither throw nor add a weight.
        renderer.SetBlendShapeWeight(7, 10);
        Assert.Equal(expected, renderer.GetBlendShapeWeight(0));
        Assert.Equal(1, renderer.BlendShapeCount);
    }

    [Fact]
    public void Frustum_BoxesInFrontAndBehind_OnlyTheFrontOnePasses()
    {
        var camera = Camera3D.LookAt(new Vector3(0, 0, 5), Vector3.Zero, 60);
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left.
        var frustum = Frustum.FromViewProjection(camera.View * camera.Projection(1.5f));
        Assert.True(frustum.Intersects(new Bounds(new Vector3(-0.5f), new Vector3(0.5f))));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(-0.5f, -0.5f, 6), new Vector3(0.5f, 0.5f, 7))));
        // This box is in front of the camera but 40 units to the side, so a side plane has to
        // reject it, not the near one.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(40, -0.5f, -0.5f), new Vector3(41, 0.5f, 0.5f))));
    }
}
