using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>What a place shows only at night, drawn unlit in the colours given here: the night sky
/// with its stars and moon, lamps' glowing heads and panes of lit windows, and the warm pools of
/// lamp light on the ground.</summary>
public static class NightMeshes
{
    public static readonly Color LampLight = Color.FromBytes(255, 228, 150);
    public static readonly Color WindowLight = Color.FromBytes(255, 210, 110);
    public static readonly Color Moon = Color.FromBytes(255, 248, 215);
    private static readonly Color Horizon = Color.FromBytes(44, 58, 104);
    private static readonly Color Zenith = Color.FromBytes(10, 14, 42);

    /// <summary>Just inside the day sky (<see cref="OutdoorMeshes.Sky"/>), so it hides it and nothing else.</summary>
    public const float SkyRadius = 88f;

    /// <summary>A dark blue dome fading to black overhead, with stars and a moon.</summary>
    public static MeshData Sky()
    {
        var dome = MeshBuilder.Sphere(SkyRadius, 32, 12, 0, MathF.Tau, 0, MathF.PI * 0.6f);
        dome.Indices.Reverse();
        var painted = dome.Tinted(Color.White);
        for (var i = 0; i < painted.VertexCount; i++)
            painted.Colors![i] = Color.Lerp(Horizon, Zenith, MathF.Sqrt(Math.Clamp(painted.Positions[i].Y / (SkyRadius * 0.7f), 0, 1)));
        var parts = new List<MeshData> { painted };
        // Stars scattered over the upper sky by the golden angle, so they never bunch up.
        for (var i = 0; i < 90; i++)
        {
            var heading = i * 2.39996f;
            var height = 0.2f + 0.75f * (i * 0.618034f % 1);
            var direction = Vector3.Normalize(new Vector3(MathF.Cos(heading), height, MathF.Sin(heading)));
            parts.Add(Quad(direction * (SkyRadius - 1), new Vector2(0.35f + i % 3 * 0.2f), -direction, Moon.Shade(1.2f)));
        }
        parts.Add(Ball(Vector3.Normalize(new Vector3(-0.5f, 0.55f, 0.65f)) * (SkyRadius - 6), 3.2f, Moon));
        return Join(parts);
    }

    /// <summary>The glowing head of <see cref="OutdoorMeshes.StreetLamp"/>, a little larger than its lamp ball.</summary>
    public static MeshData StreetLampHead() => Ball(new Vector3(0, 2.35f, 0), 0.22f, LampLight);

    /// <summary>A lit pane just in front of a window's view of <paramref name="size"/> (<see cref="PropMeshes.Window"/>), under its bars.</summary>
    public static MeshData Pane(Vector2 size) => Quad(new Vector3(0, 0, 0.012f), size * 0.98f, Vector3.UnitZ, WindowLight);

    /// <summary>The night seen through a room's window of <paramref name="size"/>: dark blue with the moon in each half.</summary>
    public static MeshData NightView(Vector2 size) => Join(
        Quad(new Vector3(0, 0, 0.012f), size * 0.98f, Vector3.UnitZ, Horizon.Shade(0.8f)),
        Blob(new Vector3(-size.X * 0.25f, size.Y * 0.22f, 0.014f), new Vector3(size.Y * 0.16f, size.Y * 0.16f, 0.001f), Moon),
        Blob(new Vector3(size.X * 0.25f, -size.Y * 0.2f, 0.014f), new Vector3(size.Y * 0.05f, size.Y * 0.05f, 0.001f), Moon.Shade(1.2f)));

    /// <summary>A soft round pool of lamp light lying on the ground round <paramref name="at"/>, fading to nothing at its edge.</summary>
    public static MeshData Pool(Vector3 at, float radius)
    {
        var disc = MeshBuilder.Cylinder(radius, radius, 0.001f, 24).Translated(at + new Vector3(0, 0.03f, 0)).Tinted(LampLight);
        for (var i = 0; i < disc.VertexCount; i++)
        {
            var off = disc.Positions[i] - at;
            var edge = Math.Clamp(new Vector2(off.X, off.Z).Length() / radius, 0, 1);
            disc.Colors![i] = LampLight with { A = 0.42f * (1 - edge) };
        }
        return disc;
    }
}
