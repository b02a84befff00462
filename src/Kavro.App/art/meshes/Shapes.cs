using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>Modelling helpers for the toy body: limbs between two points, ellipsoids and pieces
/// laid onto the head's surface.</summary>
public static class Shapes
{
    /// <summary>Radii of the head ellipsoid, centred on the "Bone.002_end" bone.</summary>
    public static readonly Vector3 HeadRadii = new(0.26f, 0.245f, 0.24f);

    public static Vector3 HeadCentre => BodyRig.RestPosition(BodyRig.HeadEnd);

    public static MeshData Ellipsoid(Vector3 radii, Vector3 centre, int segments = 20, int rings = 12) =>
        MeshBuilder.Sphere(1, segments, rings).Scaled(radii).Translated(centre);

    /// <summary>A capsule (or open tube) whose axis runs from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static MeshData Limb(Vector3 a, Vector3 b, float radius, bool tube = false, float radiusEnd = -1)
    {
        var axis = b - a;
        var length = axis.Length();
        var mesh = tube
            ? MeshBuilder.Cylinder(radius, radiusEnd < 0 ? radius : radiusEnd, length, 20, capped: false)
            : MeshBuilder.Capsule(radius, length + 2 * radius, 20, 6);
        return mesh.Transformed(AlignY(axis) * Matrix4x4.CreateTranslation((a + b) / 2));
    }

    /// <summary>A rotation taking +Y onto <paramref name="direction"/>.</summary>
    public static Matrix4x4 AlignY(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1, 1));
        return axis.LengthSquared() < 1e-10f
            ? (d.Y > 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.PI))
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    /// <summary>The head surface point in front of (x, y) from the head centre, and its normal,
    /// both relative to the head centre; <paramref name="scale"/> grows the ellipsoid.</summary>
    public static (Vector3 Point, Vector3 Normal) OnHead(float x, float y, float scale = 1f, float side = 1f)
    {
        var r = HeadRadii * scale;
        var q = 1 - (x / r.X) * (x / r.X) - (y / r.Y) * (y / r.Y);
        var z = side * r.Z * MathF.Sqrt(MathF.Max(q, 0));
        var p = new Vector3(x, y, z);
        var n = Vector3.Normalize(new Vector3(x / (r.X * r.X), y / (r.Y * r.Y), z / (r.Z * r.Z)));
        return (p, n);
    }

    /// <summary>Lays a piece modelled round the origin facing +Z onto the front of the head at
    /// (x, y), lifted along the surface normal; the result is in head-centre space.</summary>
    public static MeshData OnHeadSurface(MeshData piece, float x, float y, float lift = 0.004f, float scale = 1f)
    {
        var (p, n) = OnHead(x, y, scale);
        var axis = Vector3.Cross(Vector3.UnitZ, n);
        var angle = MathF.Acos(Math.Clamp(n.Z, -1, 1));
        var turn = axis.LengthSquared() < 1e-10f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return piece.Transformed(turn * Matrix4x4.CreateTranslation(p + n * lift));
    }

    /// <summary>A shell over the head: the part of a grown head ellipsoid between the given angles
    /// (phi round Y with pi/2 at the face, theta down from the crown), tilted back by <paramref name="tilt"/>.</summary>
    public static MeshData HeadShell(float scale, float phiStart, float phiLength, float thetaStart, float thetaLength, float tilt = 0f) =>
        MeshBuilder.Sphere(1, 36, 16, phiStart, phiLength, thetaStart, thetaLength)
            .Scaled(HeadRadii * scale)
            .Transformed(Matrix4x4.CreateRotationX(-tilt));

    /// <summary>Moves a head-centre-space piece into body space.</summary>
    public static MeshData AtHead(this MeshData headSpace) => headSpace.Translated(HeadCentre);
}
