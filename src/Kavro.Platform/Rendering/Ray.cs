using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>A half-line from an origin along a direction, for picking what the pointer is over.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float t) => Origin + Direction * t;

    /// <summary>The same ray in the space <paramref name="m"/> maps from; distances along it keep their parameter.</summary>
    public Ray Into(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return new Ray(Vector3.Transform(Origin, inverse), Vector3.TransformNormal(Direction, inverse));
    }

    /// <summary>The parameter where the ray enters <paramref name="box"/> (0 when it starts inside), or null.</summary>
    public float? Intersect(Bounds box)
    {
        if (box.IsEmpty) return null;
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Origin[axis];
            var d = Direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < box.Min[axis] || o > box.Max[axis]) return null;
                continue;
            }
            var t1 = (box.Min[axis] - o) / d;
            var t2 = (box.Max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }
}
