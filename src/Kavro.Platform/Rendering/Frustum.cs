using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kavro.Platform.Rendering;

/// <summary>The six planes of a view volume, for skipping what a camera cannot see.</summary>
public readonly struct Frustum
{
    [InlineArray(6)]
    private struct Planes
    {
        private Plane first;
    }

    private readonly Planes planes;
    private readonly bool bounded;

    private Frustum(Planes planes)
    {
        this.planes = planes;
        bounded = true;
    }

    /// <summary>Everything passes: for drawing without a camera's limits.</summary>
    public static Frustum Everything => default;

    /// <summary>From a world-to-clip matrix (row vectors, as System.Numerics composes them).</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
        var planes = new Planes();
        (planes[0], planes[1], planes[2], planes[3], planes[4], planes[5]) = (P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3));
        return new Frustum(planes);
    }

    public bool Intersects(Bounds box)
    {
        if (box.IsEmpty) return false;
        if (!bounded) return true;
        foreach (var p in planes)
        {
            // The box corner furthest along the plane normal decides.
            var far = new Vector3(p.Normal.X >= 0 ? box.Max.X : box.Min.X, p.Normal.Y >= 0 ? box.Max.Y : box.Min.Y, p.Normal.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (Plane.DotCoordinate(p, far) < 0) return false;
        }
        return true;
    }
}
