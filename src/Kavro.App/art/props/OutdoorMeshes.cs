using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>Sky, ground and the green things and street furniture of the outdoor places.</summary>
public static class OutdoorMeshes
{
    /// <summary>
    /// A dome seen from inside, painted from <paramref name="horizon"/> to <paramref name="zenith"/>.
    /// Its normals point straight up so the toon light treats the whole sky as one lit surface:
    /// the colours are pre-darkened to come out as given in daylight, and the sky dims with the
    /// ambient light at night.
    /// </summary>
    public static MeshData Sky(Color horizon, Color zenith, float radius = 90f)
    {
        var dome = MeshBuilder.Sphere(radius, 32, 12, 0, MathF.Tau, 0, MathF.PI * 0.6f);
        dome.Indices.Reverse();
        var painted = dome.Tinted(Color.White);
        for (var i = 0; i < painted.VertexCount; i++)
        {
            var t = Math.Clamp(painted.Positions[i].Y / (radius * 0.7f), 0, 1);
            painted.Colors![i] = SkyPaint(Color.Lerp(horizon, zenith, MathF.Sqrt(t)));
            painted.Normals[i] = Vector3.UnitY;
        }
        return painted;
    }

    /// <summary>A flat cloud puff high in the sky (painted like the sky, so it stays soft at night).</summary>
    public static MeshData Cloud(Vector3 centre, float size)
    {
        var puffs = Join(
            Blob(centre, new Vector3(1.6f, 0.7f, 0.9f) * size, Color.White),
            Blob(centre + new Vector3(-1.2f, -0.2f, 0.1f) * size, new Vector3(1.0f, 0.55f, 0.7f) * size, Color.White),
            Blob(centre + new Vector3(1.3f, -0.15f, 0) * size, new Vector3(1.1f, 0.5f, 0.7f) * size, Color.White),
            Blob(centre + new Vector3(0.3f, 0.45f, 0) * size, new Vector3(0.9f, 0.6f, 0.6f) * size, Color.White));
        for (var i = 0; i < puffs.VertexCount; i++)
        {
            puffs.Colors![i] = SkyPaint(Color.White);
            puffs.Normals[i] = Vector3.UnitY;
        }
        return puffs;
    }

    // The toon light of an upward normal in daylight is about 1.32 with the rim adding about 0.21.
    private static Color SkyPaint(Color wanted) =>
        new(Math.Clamp((wanted.R - 0.21f) / 1.53f, 0, 1), Math.Clamp((wanted.G - 0.21f) / 1.53f, 0, 1), Math.Clamp((wanted.B - 0.21f) / 1.53f, 0, 1));

    /// <summary>A round flat ground of the given radius, its top at y = 0.</summary>
    public static MeshData Ground(float radius, Color color) =>
        MeshBuilder.Cylinder(radius, radius, 0.2f, 48).Translated(new Vector3(0, -0.1f, 0)).Tinted(color);

    /// <summary>A low rolling hill on the horizon.</summary>
    public static MeshData Hill(Vector3 foot, Vector3 radii, Color color) =>
        MeshBuilder.Sphere(1, 20, 8, 0, MathF.Tau, 0, MathF.PI / 2).Scaled(radii).Translated(foot).Tinted(color);

    /// <summary>A round leafy tree.</summary>
    public static MeshData Tree(float size, Color leaves) => Join(
        Cylinder(Vector3.Zero, 0.14f * size, 1.2f * size, Paints.DarkWood, 0.1f * size, 10),
        Ball(new Vector3(0, 1.75f, 0) * size, 0.85f * size, leaves),
        Ball(new Vector3(0.5f, 1.45f, 0.2f) * size, 0.55f * size, leaves.Shade(1.1f)),
        Ball(new Vector3(-0.45f, 1.5f, -0.15f) * size, 0.6f * size, leaves.Shade(0.9f)));

    /// <summary>A stacked-cone fir, optionally capped with snow.</summary>
    public static MeshData Pine(float size, Color needles, Color? snow = null)
    {
        var parts = new List<MeshData> { Cylinder(Vector3.Zero, 0.12f * size, 0.5f * size, Paints.DarkWood, segments: 8) };
        for (var i = 0; i < 3; i++)
        {
            var r = (0.85f - i * 0.2f) * size;
            var y = (0.4f + i * 0.55f) * size;
            parts.Add(Cone(new Vector3(0, y, 0), r, 1.0f * size, needles.Shade(1 - i * 0.06f), 12));
            if (snow is { } white) parts.Add(Cone(new Vector3(0, y + 0.62f * size, 0), r * 0.42f, 0.4f * size, white, 12));
        }
        return Join(parts);
    }

    public static MeshData Bush(float size, Color leaves) => Join(
        Ball(new Vector3(0, 0.3f, 0) * size, 0.42f * size, leaves),
        Ball(new Vector3(0.35f, 0.22f, 0.05f) * size, 0.3f * size, leaves.Shade(1.1f)),
        Ball(new Vector3(-0.33f, 0.2f, -0.05f) * size, 0.32f * size, leaves.Shade(0.92f)));

    /// <summary>A small flower: a stem, a yellow heart and round petals.</summary>
    public static MeshData Flower(Color petals) => Join(
        Cylinder(Vector3.Zero, 0.012f, 0.22f, Paints.DarkGreen, segments: 6),
        Ball(new Vector3(0, 0.24f, 0), 0.03f, Paints.Yellow, 8, 5),
        Join(Enumerable.Range(0, 5).Select(i =>
        {
            var a = i * MathF.Tau / 5;
            return Ball(new Vector3(MathF.Cos(a) * 0.045f, 0.235f, MathF.Sin(a) * 0.045f), 0.03f, petals, 8, 5);
        })));

    /// <summary>A picket fence along +X from the origin.</summary>
    public static MeshData Fence(float length, Color wood)
    {
        var parts = new List<MeshData>
        {
            Box(new Vector3(length / 2, 0.25f, 0), new Vector3(length, 0.07f, 0.04f), wood.Shade(0.9f), 0.01f),
            Box(new Vector3(length / 2, 0.55f, 0), new Vector3(length, 0.07f, 0.04f), wood.Shade(0.9f), 0.01f),
        };
        for (var x = 0.1f; x < length; x += 0.32f)
            parts.Add(Join(Box(new Vector3(x, 0.36f, 0.03f), new Vector3(0.13f, 0.72f, 0.04f), wood, 0.015f),
                Box(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.04f), wood, 0.01f).Rotated(new Vector3(0, 0, 45)).Translated(new Vector3(x, 0.72f, 0.03f))));
        return Join(parts);
    }

    /// <summary>A street lamp with a round glowing head.</summary>
    public static MeshData StreetLamp(Color pole, Color glow) => Join(
        Cylinder(Vector3.Zero, 0.12f, 0.15f, pole, 0.09f, 10),
        Cylinder(new Vector3(0, 0.15f, 0), 0.045f, 2.1f, pole, segments: 10),
        Ball(new Vector3(0, 2.35f, 0), 0.2f, glow),
        Cone(new Vector3(0, 2.45f, 0), 0.2f, 0.16f, pole, 10));

    /// <summary>A pitched roof over a box of the given footprint (ridge along X), its eaves at y = 0.</summary>
    public static MeshData Roof(Vector2 footprint, float rise, Color color, float overhang = 0.25f)
    {
        var w = footprint.X / 2 + overhang;
        var d = footprint.Y / 2 + overhang;
        Vector2[] gable = [new(-d, 0), new(d, 0), new(0, rise)];
        // The gable outline extrudes along Z; turn it so its ridge runs along X.
        var prism = MeshBuilder.Extrude(gable, w * 2, smoothSides: false).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2));
        return prism.Tinted(color);
    }

    /// <summary>A house of the given size whose front (at z = 0, facing +Z) is left to the caller's
    /// wall, so a doorway can open in it: side and back walls, a roof and a chimney.</summary>
    public static MeshData HouseBody(Vector3 size, Color walls, Color roof, float rise = 1.2f) => Join(
        Box(new Vector3(-size.X / 2 + 0.1f, size.Y / 2, -size.Z / 2), new Vector3(0.2f, size.Y, size.Z), walls, 0),
        Box(new Vector3(size.X / 2 - 0.1f, size.Y / 2, -size.Z / 2), new Vector3(0.2f, size.Y, size.Z), walls, 0),
        Box(new Vector3(0, size.Y / 2, -size.Z + 0.1f), new Vector3(size.X, size.Y, 0.2f), walls, 0),
        Box(new Vector3(0, size.Y - 0.05f, -size.Z / 2), new Vector3(size.X, 0.1f, size.Z), walls, 0),
        Roof(new Vector2(size.Z, size.X), rise, roof).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2)).Translated(new Vector3(0, size.Y, -size.Z / 2)),
        Box(new Vector3(size.X * 0.28f, size.Y + rise * 0.75f, -size.Z * 0.7f), new Vector3(0.35f, rise, 0.35f), Paints.Terracotta, 0.02f));
}
