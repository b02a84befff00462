/*
 * Checks the geometry that MeshBuilder and MeshData produce, all on the CPU, so no display is
 * needed. Shapes pairs a name with the expected corners of its bounds, and Build turns that name
 * into a mesh. The three theories run over the same rows, so a new row also needs a case in Build.
 * The two facts at the end cover merging and uneven scaling.
 */
using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Ten corners 36 degrees apart, with radius 1 at even steps and 0.5 at odd ones. Corner 2, at
    /// 72 degrees, reaches y = 0.9511 and corner 4, at 144 degrees, reaches x = -0.809, which are
    /// the extrusion bounds listed in Shapes.
    /// </summary>
    private static readonly Vector2[] Star =
        [.. Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? 1f : 0.5f) * new Vector2(MathF.Cos(i * MathF.Tau / 10), MathF.Sin(i * MathF.Tau / 10)))];

    /// <summary>
    /// The corners follow from the arguments in Build. The torus reaches 1 + 0.25 = 1.25 in X and Y
    /// but only 0.25 in Z, so its ring lies in the XY plane, and the capsule's height of 3 includes
    /// its round ends.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        { "sphere", new(-1), new(1) },
        { "capsule", new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f) },
        { "cylinder", new(-1, -1, -1), new(1, 1, 1) },
        { "taperedCylinder", new(-1, -0.25f, -1), new(1, 0.25f, 1) },
        { "cone", new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { "torus", new(-1.25f, -1.25f, -0.25f), new(1.25f, 1.25f, 0.25f) },
        { "lathe", new(-1, 0, -1), new(1, 2, 1) },
        { "extrudeSmooth", new(-0.809f, -0.9511f, -0.1f), new(1, 0.9511f, 0.1f) },
        { "extrudeSharp", new(-0.809f, -0.9511f, -0.1f), new(1, 0.9511f, 0.1f) },
        { "roundedBox", new(-1, -0.5f, -0.25f), new(1, 0.5f, 0.25f) },
        { "mirrored", new(-2, -1, -1), new(2, 1, 1) },
    };

    /// <summary>
    /// The mirrored sphere has a negative X scale, which turns triangles inside out unless their
    /// winding is reversed too. It is here so that the front face test covers that case.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "sphere" => MeshBuilder.Sphere(1),
        "capsule" => MeshBuilder.Capsule(0.5f, 3),
        "cylinder" => MeshBuilder.Cylinder(1, 1, 2),
        "taperedCylinder" => MeshBuilder.Cylinder(1, 0.5f, 0.5f),
        "cone" => MeshBuilder.Cone(0.5f, 2),
        "torus" => MeshBuilder.Torus(1, 0.25f),
        "lathe" => MeshBuilder.Lathe([new(0, 0), new(1, 0.5f), new(0.6f, 1.5f), new(0, 2)], 32),
        "extrudeSmooth" => MeshBuilder.Extrude(Star, 0.2f),
        "extrudeSharp" => MeshBuilder.Extrude(Star, 0.2f, smoothSides: false),
        "roundedBox" => MeshBuilder.RoundedBox(new Vector3(2, 1, 0.5f), 0.2f),
        "mirrored" => MeshBuilder.Sphere(1).Scaled(new Vector3(-2, 1, 1)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Build_AnyShape_HasUnitNormalsAndIndicesInRange(string shape, Vector3 min, Vector3 max)
    {
        // The rows are shared with the bounds test, so the corners arrive here without being
        // needed.
        _ = (min, max);
        var mesh = Build(shape);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Count);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.Indices.Count % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.UVs, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Build_ClosedShape_FitsExpectedBounds(string shape, Vector3 min, Vector3 max)
    {
        var bounds = Build(shape).Bounds;
        Assert.True(Vector3.Distance(min, bounds.Min) < 1e-3f, $"min {bounds.Min}");
        Assert.True(Vector3.Distance(max, bounds.Max) < 1e-3f, $"max {bounds.Max}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Build_AnyShape_FrontFacesAgreeWithNormals(string shape, Vector3 min, Vector3 max)
    {
        _ = (min, max);
        var mesh = Build(shape);
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product of two edges points to the side from which a, b, c run
            // counter-clockwise, so its direction shows which way the winding faces.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // A triangle with almost no area, such as one collapsed at a pole, has no usable
            // direction and is passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            // Only the sign of the dot product counts, so the sum needs no averaging or
            // normalising.
            var vertexNormals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Merge_TwoMeshes_OffsetsIndicesAndFillsMissingColoursWithWhite()
    {
        var red = MeshBuilder.Sphere(1, 8, 4).Tinted(new Color(1, 0, 0));
        var plain = MeshBuilder.Cone(1, 1, 8);
        var merged = MeshData.Merge(red, plain);

        Assert.Equal(red.VertexCount + plain.VertexCount, merged.VertexCount);
        // The second mesh's vertices follow the first's, so its index 0 must become
        // red.VertexCount.
        Assert.Equal(plain.Indices.Select(i => i + red.VertexCount), merged.Indices.Skip(red.Indices.Count));
        Assert.NotNull(merged.Colors);
        Assert.Equal(new Color(1, 0, 0), merged.Colors[0]);
        Assert.Equal(Color.White, merged.Colors[^1]);
    }

    [Fact]
    public void Transformed_NonUniformScale_KeepsNormalsPerpendicularToSurface()
    {
        // Normals must not be scaled like positions. At 45 degrees on the sphere the true normal
        // becomes about (0.316, 0.949, 0), while plain scaling would give (0.949, 0.316, 0), a dot
        // product of only 0.6.
        var ellipsoid = MeshBuilder.Sphere(1, 16, 8).Scaled(new Vector3(3, 1, 1));
        // On x^2/9 + y^2 + z^2 = 1 the gradient (x/9, y, z) is the true normal.
        for (var i = 0; i < ellipsoid.VertexCount; i++)
        {
            var p = ellipsoid.Positions[i];
            var expected = Vector3.Normalize(new Vector3(p.X / 9, p.Y, p.Z));
            Assert.True(Vector3.Dot(expected, ellipsoid.Normals[i]) > 0.999f, $"vertex {i}");
        }
    }
}
