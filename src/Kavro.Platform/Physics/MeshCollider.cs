/*
 * Tests rays against the mesh's triangles one by one in the local frame, and hands the same
 * triangles to the solver with the scale already in their corners. Setting Mesh rebuilds the
 * solver shapes; without a mesh the bounds are empty, rays miss and no shapes are made.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Physics;

/// <summary>Triangles of a mesh as a static surface (floors, ramps, merged walls); it never moves by physics.</summary>
public sealed class MeshCollider : Collider
{
    public MeshData? Mesh { get => field; set { field = value; Changed(); } }

    public override Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.Bounds.Transform(Transform.LocalToWorldMatrix);

    public override float? Raycast(Ray ray)
    {
        if (Mesh == null || !Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return null;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        // The direction is not normalised again, so a parameter found in the local frame marks the
        // same point on the world ray.
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        float? best = null;
        var p = Mesh.Positions;
        var idx = Mesh.Indices;
        for (var i = 0; i + 2 < idx.Count; i += 3)
            if (Triangle(origin, direction, p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]) is { } t && (best == null || t < best)) best = t;
        if (best is not { } local) return null;
        // The hit is measured in world space because local lengths differ under scale: at scale 2,
        // a point 3 local units away is 6 world units away.
        return Vector3.Distance(ray.Origin, Vector3.Transform(origin + direction * local, Transform.LocalToWorldMatrix));
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Matrix4x4 toBody)
    {
        if (Mesh == null || Mesh.TriangleCount == 0) yield break;
        var triangles = new JTriangle[Mesh.TriangleCount];
        for (var i = 0; i < triangles.Length; i++)
            triangles[i] = new JTriangle(Point(Mesh.Indices[3 * i]), Point(Mesh.Indices[3 * i + 1]), Point(Mesh.Indices[3 * i + 2]));
        var mesh = new TriangleMesh(triangles, false);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) yield return shape;

        JVector Point(int index) => JitterMath.ToJ(Vector3.Transform(Mesh!.Positions[index], toBody));
    }

    // Möller-Trumbore, both faces.
    private static float? Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area, and its inverse would be useless.
        if (MathF.Abs(det) < 1e-12f) return null;
        var inv = 1 / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return null;
        var t = Vector3.Dot(e2, q) * inv;
        // A negative t lies behind the ray's start and counts as a miss.
        return t >= 0 ? t : null;
    }
}
