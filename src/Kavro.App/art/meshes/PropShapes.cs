using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>Painted building blocks for the places' props: each shape comes in its flat
/// cartoon colour (vertex colours), so whole rooms merge into one mesh per material.</summary>
public static class PropShapes
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>A softly rounded box round <paramref name="centre"/>; a radius of 0 gives a plain box.</summary>
    public static MeshData Box(Vector3 centre, Vector3 size, Color color, float radius = 0.03f) =>
        MeshBuilder.RoundedBox(size, radius, radius >= 0.05f ? 2 : 1).Translated(centre).Tinted(color);

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>, optionally tapered.</summary>
    public static MeshData Cylinder(Vector3 bottom, float radius, float height, Color color, float radiusTop = -1, int segments = 16) =>
        MeshBuilder.Cylinder(radius, radiusTop < 0 ? radius : radiusTop, height, segments).Translated(bottom + new Vector3(0, height / 2, 0)).Tinted(color);

    public static MeshData Cone(Vector3 bottom, float radius, float height, Color color, int segments = 16) =>
        Cylinder(bottom, radius, height, color, 0, segments);

    public static MeshData Ball(Vector3 centre, float radius, Color color, int segments = 14, int rings = 8) =>
        MeshBuilder.Sphere(radius, segments, rings).Translated(centre).Tinted(color);

    public static MeshData Blob(Vector3 centre, Vector3 radii, Color color, int segments = 14, int rings = 8) =>
        MeshBuilder.Sphere(1, segments, rings).Scaled(radii).Translated(centre).Tinted(color);

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (a rail, a leg at an angle, a candy cane).</summary>
    public static MeshData Rod(Vector3 a, Vector3 b, float radius, Color color) => Shapes.Limb(a, b, radius).Tinted(color);

    /// <summary>A ring standing in the XY plane round <paramref name="centre"/> (a wreath, a tyre, a hoop).</summary>
    public static MeshData Ring(Vector3 centre, float radius, float thickness, Color color, int segments = 24) =>
        MeshBuilder.Torus(radius, thickness, 8, segments).Translated(centre).Tinted(color);

    /// <summary>A one-sided rectangle facing <paramref name="normal"/> (walls seen from inside, windows' views).</summary>
    public static MeshData Quad(Vector3 centre, Vector2 size, Vector3 normal, Color color)
    {
        var n = Vector3.Normalize(normal);
        var up = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, n));
        up = Vector3.Cross(n, right);
        var (hx, hy) = (right * size.X / 2, up * size.Y / 2);
        var mesh = new MeshData();
        var a = mesh.AddVertex(centre - hx - hy, n, new Vector2(0, 1));
        var b = mesh.AddVertex(centre + hx - hy, n, new Vector2(1, 1));
        var c = mesh.AddVertex(centre + hx + hy, n, new Vector2(1, 0));
        var d = mesh.AddVertex(centre - hx + hy, n, new Vector2(0, 0));
        // Counter-clockwise seen from the side the normal points to.
        if (Vector3.Dot(Vector3.Cross(hx, hy), n) > 0) mesh.AddQuad(a, b, c, d);
        else mesh.AddQuad(a, d, c, b);
        return mesh.Tinted(color);
    }

    /// <summary>An extruded outline (a star, a heart, a roof gable), lying in XY and centred on z = 0.</summary>
    public static MeshData Flat(IReadOnlyList<Vector2> outline, float depth, Vector3 centre, Color color) =>
        MeshBuilder.Extrude(outline, depth, smoothSides: false).Translated(centre).Tinted(color);

    /// <summary>A star outline with <paramref name="points"/> tips.</summary>
    public static Vector2[] Star(float outer, float inner, int points = 5) =>
        [.. Enumerable.Range(0, points * 2).Select(i =>
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2 + MathF.PI * i / points;
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        })];

    /// <summary>Turns a piece by <paramref name="yaw"/> degrees about +Y and moves it to <paramref name="position"/>.</summary>
    public static MeshData Placed(this MeshData piece, Vector3 position, float yaw = 0, float scale = 1) =>
        piece.Transformed(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * Deg) * Matrix4x4.CreateTranslation(position));

    public static MeshData Rotated(this MeshData piece, Vector3 degrees) =>
        piece.Transformed(Matrix4x4.CreateFromQuaternion(Kavro.Platform.SceneGraph.EulerMath.FromEuler(degrees)));

    public static MeshData Join(params IEnumerable<MeshData> parts) => MeshData.Merge(parts);

    /// <summary>A lighter or darker shade of a colour (factor above or below 1).</summary>
    public static Color Shade(this Color c, float factor) =>
        factor >= 1
            ? Color.Lerp(c, Color.White, Math.Clamp(factor - 1, 0, 1))
            : new Color(c.R * factor, c.G * factor, c.B * factor, c.A);
}
