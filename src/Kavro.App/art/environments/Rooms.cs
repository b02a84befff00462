using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>An indoor place's shell: a floor of planks or tiles, four walls seen from inside, a
/// door in the back wall (closed at yaw 0) and one in the right wall (closed at yaw 270), and a
/// soft garden outside for when the camera looks in over the walls.</summary>
public static class Rooms
{
    public readonly record struct Style(Color FloorA, Color FloorB, Color Wall, Color SideWall, Color Trim, bool Tiles = false);

    /// <summary>Builds the room centred on the origin, x in ±size.X/2 and z in ±size.Y/2. The doors
    /// sit at the given distances along their walls (from the left end of the back wall, from the
    /// back end of the right wall).</summary>
    public static void Room(EnvironmentBuilder env, Vector2 size, float height, Style style,
        (float At, Color Leaf) backDoor, (float At, Color Leaf) rightDoor)
    {
        var (hx, hz) = (size.X / 2, size.Y / 2);
        Floor(env, size, style);
        env.Floor(size + new Vector2(4, 4));
        Walls.Wall(env, new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), height, style.SideWall, Vector3.UnitZ, trim: style.Trim,
            doorways: new Walls.Doorway(backDoor.At, "Door1", 0, backDoor.Leaf));
        Walls.Wall(env, new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), height, style.SideWall, -Vector3.UnitX, trim: style.Trim,
            doorways: new Walls.Doorway(rightDoor.At, "Door2", 270, rightDoor.Leaf));
        Walls.Wall(env, new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), height, style.Wall, -Vector3.UnitZ, trim: style.Trim);
        Walls.Wall(env, new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), height, style.SideWall, Vector3.UnitX, trim: style.Trim);
        // The top edge of the walls, seen when the camera looks in from above.
        foreach (var (centre, extent) in new[] { (new Vector3(0, height, -hz), new Vector3(size.X + 0.3f, 0.08f, 0.3f)), (new Vector3(0, height, hz), new Vector3(size.X + 0.3f, 0.08f, 0.3f)),
                     (new Vector3(-hx, height, 0), new Vector3(0.3f, 0.08f, size.Y + 0.3f)), (new Vector3(hx, height, 0), new Vector3(0.3f, 0.08f, size.Y + 0.3f)) })
            env.Paint(Box(centre - Vector3.Normalize(centre with { Y = 0 }) * 0.14f, extent, style.Trim, 0));
        Outside(env, size);
    }

    private static void Floor(EnvironmentBuilder env, Vector2 size, Style style)
    {
        if (style.Tiles)
        {
            const float tile = 1f;
            for (var x = -size.X / 2; x < size.X / 2 - 1e-3f; x += tile)
                for (var z = -size.Y / 2; z < size.Y / 2 - 1e-3f; z += tile)
                {
                    var odd = (int)MathF.Round(x + z + size.X + size.Y) % 2 == 0;
                    var w = MathF.Min(tile, size.X / 2 - x);
                    var d = MathF.Min(tile, size.Y / 2 - z);
                    env.Underlay(StaticGeometry.Layer.Floor, Quad(new Vector3(x + w / 2, 0, z + d / 2), new Vector2(w, d), Vector3.UnitY, odd ? style.FloorA : style.FloorB));
                }
            return;
        }
        const float plank = 0.45f;
        var i = 0;
        for (var z = -size.Y / 2; z < size.Y / 2 - 1e-3f; z += plank, i++)
        {
            var d = MathF.Min(plank, size.Y / 2 - z);
            var colour = i % 2 == 0 ? style.FloorA : Color.Lerp(style.FloorA, style.FloorB, 0.5f);
            env.Underlay(StaticGeometry.Layer.Floor, Quad(new Vector3(0, 0, z + d / 2), new Vector2(size.X, d - 0.02f), Vector3.UnitY, colour));
        }
        env.Underlay(StaticGeometry.Layer.Ground, Quad(new Vector3(0, -0.004f, 0), size, Vector3.UnitY, style.FloorB.Shade(0.8f)));
    }

    // Lawn, hedges and sky beyond the walls.
    private static void Outside(EnvironmentBuilder env, Vector2 size)
    {
        env.Underlay(StaticGeometry.Layer.Sky, OutdoorMeshes.Sky(Color.FromBytes(235, 245, 255), Color.FromBytes(130, 190, 245)));
        env.Glow(StaticGeometry.Layer.Sky, NightMeshes.Sky());
        env.Underlay(StaticGeometry.Layer.Ground, OutdoorMeshes.Ground(60, Paints.Grass).Translated(new Vector3(0, -0.01f, 0)));
        var ring = MathF.Max(size.X, size.Y) / 2 + 4;
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.Tau / 14 + 0.2f;
            var at = new Vector3(MathF.Cos(a) * ring * 1.3f, 0, MathF.Sin(a) * ring);
            env.Paint(i % 2 == 0 ? OutdoorMeshes.Tree(1.3f, Paints.Green).Placed(at, i * 40) : OutdoorMeshes.Bush(1.5f, Paints.DarkGreen.Shade(1.2f)).Placed(at, i * 40));
        }
    }
}
