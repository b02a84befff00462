/*
 * Generates vertices, normals, UVs and triangle indices for basic solids, each call filling a new
 * MeshData. Capsule, Cylinder and Cone only describe a profile and hand it to Lathe, which
 * revolves it; Sphere, Torus, Extrude and RoundedBox lay out their own grids. Triangles find their
 * corners by arithmetic on the order in which vertices were added, so a change to a vertex loop
 * must be matched in the index loop after it. Segment and ring counts must be at least 1, because
 * they are used as divisors.
 */
using System.Numerics;

namespace Kavro.Platform.Rendering;

/// <summary>
/// Procedural shapes with smooth normals and UVs, centred on the origin, Y up, front faces
/// counter-clockwise. UV (0, 0) is the top-left corner of a texture.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A full sphere, or the patch of it between the given angles: phi turns round Y
    /// (pi/2 faces +Z), theta runs from the top pole (0) to the bottom pole (pi). A patch maps
    /// its whole texture onto itself, which suits a photo on a face.</summary>
    public static MeshData Sphere(float radius, int segments = 24, int rings = 16,
        float phiStart = 0, float phiLength = MathF.Tau, float thetaStart = 0, float thetaLength = MathF.PI)
    {
        var mesh = new MeshData();
        for (var iy = 0; iy <= rings; iy++)
        {
            var v = iy / (float)rings;
            var theta = thetaStart + v * thetaLength;
            // Runs one step past segments: on a full turn the last column repeats the first one's
            // position but has u = 1 instead of 0, so the texture does not run backwards across
            // the seam.
            for (var ix = 0; ix <= segments; ix++)
            {
                var u = ix / (float)segments;
                var phi = phiStart + u * phiLength;
                // The minus on X makes u grow to the right when the +Z side is seen from outside,
                // so a photo is not mirrored.
                var n = new Vector3(-MathF.Cos(phi) * MathF.Sin(theta), MathF.Cos(theta), MathF.Sin(phi) * MathF.Sin(theta));
                mesh.AddVertex(n * radius, Vector3.Normalize(n), new Vector2(u, v));
            }
        }
        var row = segments + 1;
        for (var iy = 0; iy < rings; iy++)
        {
            for (var ix = 0; ix < segments; ix++)
            {
                int a = iy * row + ix + 1, b = iy * row + ix, c = (iy + 1) * row + ix, d = (iy + 1) * row + ix + 1;
                // At the top pole a and b are the same point and this triangle would have no area,
                // so it is left out unless the patch starts below the pole. The next line does the
                // same for c and d at the bottom pole. A full sphere of 24 by 16 thus has 24 * (2
                // * 16 - 2) = 720 triangles.
                if (iy != 0 || thetaStart > 0) mesh.AddTriangle(a, b, d);
                if (iy != rings - 1 || thetaStart + thetaLength < MathF.PI) mesh.AddTriangle(b, c, d);
            }
        }
        return mesh;
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both round ends.</summary>
    public static MeshData Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below
        // twice the radius gives 0, so the result is a sphere of that radius, taller than asked.
        var half = MathF.Max(0, height / 2 - radius);
        var profile = new List<Vector2>();
        var normals = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            normals.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            profile.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius - half));
        }
        // This arc starts at the widest ring, as the lower one ended there. The two rings differ
        // only in height, and the band Lathe puts between them is the straight wall.
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2 * i / capRings;
            normals.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            profile.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius + half));
        }
        // The exact circle normals are passed along, since normals derived from the profile's
        // chords would only approximate the round ends.
        return Lathe(profile, normals, segments);
    }

    /// <summary>A cylinder along Y, optionally tapered; flat caps with hard edges when capped.</summary>
    public static MeshData Cylinder(float radiusBottom, float radiusTop, float height, int segments = 24, bool capped = true)
    {
        var h = height / 2;
        var profile = new List<Vector2>();
        // The rim point is added here and again just below, and the repeat gives cap and wall
        // separate normals. A capped cylinder has six profile points but only three visible bands.
        // An end of radius 0 needs no cap.
        if (capped && radiusBottom > 0) profile.AddRange([new(0, -h), new(radiusBottom, -h)]);
        profile.Add(new Vector2(radiusBottom, -h));
        profile.Add(new Vector2(radiusTop, h));
        if (capped && radiusTop > 0) profile.AddRange([new(radiusTop, h), new(0, h)]);
        return Lathe(profile, segments);
    }

    /// <summary>
    /// The zero top radius drops the upper cap. The tip is still a whole ring of vertices at one
    /// point, so the shading there follows each side's own direction.
    /// </summary>
    public static MeshData Cone(float radius, float height, int segments = 24) => Cylinder(radius, 0, height, segments);

    /// <summary>A ring lying in the XY plane round the Z axis; <paramref name="arc"/> below tau leaves it open.</summary>
    public static MeshData Torus(float majorRadius, float minorRadius, int radialSegments = 12, int tubularSegments = 32, float arc = MathF.Tau)
    {
        var mesh = new MeshData();
        for (var j = 0; j <= radialSegments; j++)
        {
            for (var i = 0; i <= tubularSegments; i++)
            {
                var u = i / (float)tubularSegments * arc;
                var v = j / (float)radialSegments * MathF.Tau;
                // The nearest point on the tube's centre line; the direction from it to the
                // surface point is the normal.
                var centre = new Vector3(majorRadius * MathF.Cos(u), majorRadius * MathF.Sin(u), 0);
                var p = new Vector3((majorRadius + minorRadius * MathF.Cos(v)) * MathF.Cos(u),
                    (majorRadius + minorRadius * MathF.Cos(v)) * MathF.Sin(u), minorRadius * MathF.Sin(v));
                mesh.AddVertex(p, Vector3.Normalize(p - centre), new Vector2(i / (float)tubularSegments, j / (float)radialSegments));
            }
        }
        // Both directions have one extra row or column to close the UV seams. With arc below tau
        // the two ends stay open, as no caps are added.
        var row = tubularSegments + 1;
        for (var j = 1; j <= radialSegments; j++)
        {
            for (var i = 1; i <= tubularSegments; i++)
            {
                int a = row * j + i - 1, b = row * (j - 1) + i - 1, c = row * (j - 1) + i, d = row * j + i;
                mesh.AddTriangle(a, b, d);
                mesh.AddTriangle(b, c, d);
            }
        }
        return mesh;
    }

    /// <summary>Revolves a profile of (radius, height) points, listed from bottom to top, round
    /// the Y axis. Normals follow the profile; repeat a point to make a hard edge there.</summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, int segments = 24)
    {
        var normals = new Vector2[profile.Count];
        for (var i = 0; i < profile.Count; i++)
        {
            var previous = profile[Math.Max(0, i - 1)];
            var next = profile[Math.Min(profile.Count - 1, i + 1)];
            // At a repeated point each copy looks only to its own side, which keeps the edge hard.
            // For a cone of radius 1 and height 2, the rim's first copy sees the cap's tangent (1,
            // 0) and gets normal (0, -1); the second sees (-1, 2) and gets about (0.89, 0.45).
            if (i > 0 && profile[i] == profile[i - 1]) previous = profile[i];
            else if (i < profile.Count - 1 && profile[i] == profile[i + 1]) next = profile[i];
            var tangent = next - previous;
            // Turning the tangent clockwise points it away from the axis for a profile listed
            // bottom to top; the reverse order would turn the normals inward. A zero tangent, as
            // in the middle of three equal points, has no direction and falls back to straight up.
            normals[i] = tangent.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitY;
        }
        return Lathe(profile, normals, segments);
    }

    /// <summary>As <see cref="Lathe(IReadOnlyList{Vector2}, int)"/> with given (radial, vertical) normals.</summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector2> normals, int segments = 24)
    {
        var lengths = new float[profile.Count];
        // V follows the distance along the profile, not the height. A capped cylinder of radius 1
        // and height 2 has lengths 0, 1, 1, 3, 3, 4, so its wall covers v from 0.75 at the bottom
        // to 0.25 at the top, and the caps take the rest. The profile needs at least one point.
        for (var i = 1; i < profile.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        var total = MathF.Max(lengths[^1], 1e-6f);
        var mesh = new MeshData();
        foreach (var (point, i) in profile.Select((p, i) => (p, i)))
        {
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                var (sin, cos) = MathF.SinCos(phi);
                var n = normals[i];
                mesh.AddVertex(new Vector3(point.X * sin, point.Y, point.X * cos),
                    Vector3.Normalize(new Vector3(n.X * sin, n.Y, n.X * cos)),
                    new Vector2(j / (float)segments, 1 - lengths[i] / total));
            }
        }
        var row = segments + 1;
        for (var i = 0; i < profile.Count - 1; i++)
        {
            // Equal neighbours mark a hard edge; the band between them has no height.
            if (profile[i] == profile[i + 1]) continue;
            for (var j = 0; j < segments; j++)
            {
                int a = i * row + j, b = a + 1, d = a + row, c = d + 1;
                // a and b lie on the lower ring, c and d on the upper. A ring of radius 0 is a
                // single point, so the triangle with two corners on it is skipped.
                if (profile[i].X > 0) mesh.AddTriangle(a, b, c);
                if (profile[i + 1].X > 0) mesh.AddTriangle(a, c, d);
            }
        }
        return mesh;
    }

    /// <summary>Extrudes a counter-clockwise outline in the XY plane along Z, centred on z = 0.
    /// The caps are fanned from the outline's centroid, so the outline must be star-shaped round it.</summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> outline, float depth, bool smoothSides = true)
    {
        var mesh = new MeshData();
        var count = outline.Count;
        // The mean of the outline's points, not of its area, so many points crowded on one side
        // pull it that way. The star shape must hold round this spot.
        var centroid = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / count;
        var min = outline.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = outline.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        // Maps the outline's bounding box to the whole texture, flipped so that the highest point
        // gets v = 0. Both caps use it, so the back one looks mirrored from behind.
        Vector2 CapUv(Vector2 p) => new((p.X - min.X) / extent.X, 1 - (p.Y - min.Y) / extent.Y);
        var h = depth / 2;

        foreach (var (z, nz) in new[] { (h, 1f), (-h, -1f) })
        {
            var centre = mesh.AddVertex(new Vector3(centroid, z), new Vector3(0, 0, nz), CapUv(centroid));
            var first = mesh.VertexCount;
            foreach (var p in outline) mesh.AddVertex(new Vector3(p, z), new Vector3(0, 0, nz), CapUv(p));
            for (var i = 0; i < count; i++)
            {
                int a = first + i, b = first + (i + 1) % count;
                // The back cap is seen from the other side, so its order is reversed to keep it
                // counter-clockwise.
                if (nz > 0) mesh.AddTriangle(centre, a, b);
                else mesh.AddTriangle(centre, b, a);
            }
        }

        // Points outward only for a counter-clockwise outline: the bottom edge, running along +X,
        // gives (0, -1). Neighbouring points must differ, since an edge without length has no
        // direction.
        Vector2 EdgeNormal(int i)
        {
            var e = outline[(i + 1) % count] - outline[i];
            return Vector2.Normalize(new Vector2(e.Y, -e.X));
        }
        var perimeter = 0f;
        var sideStart = mesh.VertexCount;
        // The extra turn visits the first point again, with u at the full perimeter, to close the
        // side strip.
        for (var i = 0; i <= count; i++)
        {
            var k = i % count;
            if (i > 0) perimeter += Vector2.Distance(outline[k], outline[i - 1]);
            if (smoothSides)
            {
                // The mean of the two edges meeting here, so light runs smoothly round the corner.
                var n = Vector2.Normalize(EdgeNormal((k + count - 1) % count) + EdgeNormal(k));
                mesh.AddVertex(new Vector3(outline[k], h), new Vector3(n, 0), new Vector2(perimeter, 0));
                mesh.AddVertex(new Vector3(outline[k], -h), new Vector3(n, 0), new Vector2(perimeter, 1));
            }
            else
            {
                // Each corner gets one front and back pair for the edge that ends there, then one
                // for the edge that starts there. The quads below count on this order.
                foreach (var edge in new[] { (k + count - 1) % count, k })
                {
                    var n = new Vector3(EdgeNormal(edge), 0);
                    mesh.AddVertex(new Vector3(outline[k], h), n, new Vector2(perimeter, 0));
                    mesh.AddVertex(new Vector3(outline[k], -h), n, new Vector2(perimeter, 1));
                }
            }
        }
        var stride = smoothSides ? 2 : 4;
        // With hard edges, a quad starts from the second pair of its corner and ends on the first
        // pair of the next: edge 0 uses vertices 2 and 3, then 4 and 5. Both pairs carry edge 0's
        // normal. Smooth sides have a single pair to share.
        var offset = smoothSides ? 0 : 2;
        for (var i = 0; i < count; i++)
        {
            int front = sideStart + i * stride + offset, back = front + 1;
            int nextFront = sideStart + (i + 1) * stride, nextBack = nextFront + 1;
            mesh.AddQuad(front, back, nextBack, nextFront);
        }
        // The perimeter is known only after the loop, so u is scaled to 0..1 here; the caps come
        // before sideStart and are left alone.
        for (var i = sideStart; i < mesh.VertexCount; i++) mesh.UVs[i] = mesh.UVs[i] with { X = mesh.UVs[i].X / MathF.Max(perimeter, 1e-6f) };
        return mesh;
    }

    /// <summary>A box of the given size whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static MeshData RoundedBox(Vector3 size, float radius, int edgeSegments = 4)
    {
        var half = size / 2;
        // A radius above half the shortest side would turn the inner box inside out.
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        var mesh = new MeshData();
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        // In every entry u cross v equals n, which makes the quads below counter-clockwise from
        // outside. A changed axis must keep this.
        foreach (var (n, u, v) in faces)
        {
            // The dot product picks the half size along the axis u lies on, whatever its sign.
            var us = AxisStops(Vector3.Dot(Vector3.Abs(u), half), radius, edgeSegments);
            var vs = AxisStops(Vector3.Dot(Vector3.Abs(v), half), radius, edgeSegments);
            var depth = Vector3.Dot(Vector3.Abs(n), half);
            var first = mesh.VertexCount;
            for (var j = 0; j < vs.Length; j++)
            {
                for (var i = 0; i < us.Length; i++)
                {
                    var p = n * depth + u * us[i] + v * vs[j];
                    // Finds the nearest point of the inner box and puts the vertex one radius away
                    // from it. For size 2 and radius 0.5, the corner (1, 1, 1) has its core at
                    // (0.5, 0.5, 0.5) and moves in to about 0.79 on each axis, while points over
                    // the flat middle stay put. With radius 0 the point is its own core, so the
                    // face normal stands in.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var outward = radius > 0 ? Vector3.Normalize(p - core) : n;
                    // UVs go by grid index, not distance: with ten stops the flat middle gets one
                    // ninth of the texture's width.
                    mesh.AddVertex(core + outward * radius, outward,
                        new Vector2(i / (float)(us.Length - 1), 1 - j / (float)(vs.Length - 1)));
                }
            }
            for (var j = 0; j < vs.Length - 1; j++)
            {
                for (var i = 0; i < us.Length - 1; i++)
                {
                    var a = first + j * us.Length + i;
                    mesh.AddQuad(a, a + 1, a + 1 + us.Length, a + us.Length);
                }
            }
        }
        return mesh;
    }

    // Coordinates across one face: dense over the rounded edges, one span over the flat middle.
    private static float[] AxisStops(float half, float radius, int edgeSegments)
    {
        var inner = half - radius;
        // Sharp edges need only the two ends, which gives one quad per face.
        if (radius <= 0) return [-half, half];
        var stops = new List<float>();
        // Half 1, radius 0.5 and 4 segments give five stops from -1 to -0.5; the second loop
        // mirrors them from 0.5 to 1. Neighbouring faces get the same stops along a shared edge,
        // so their vertices meet without gaps.
        for (var i = 0; i <= edgeSegments; i++) stops.Add(-inner - radius * MathF.Cos(MathF.PI / 2 * i / edgeSegments));
        for (var i = edgeSegments; i >= 0; i--) stops.Add(inner + radius * MathF.Cos(MathF.PI / 2 * i / edgeSegments));
        return inner > 1e-6f ? [.. stops] : [.. stops.Distinct()];
    }
}
