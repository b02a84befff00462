using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>Buildings for the outdoor places: a house whose front has a working door, and plain
/// blocks for the scenery behind.</summary>
public static class Buildings
{
    public readonly record struct Look(Color Walls, Color Roof, Color Trim, Color Door);

    private static readonly Vector2 WindowSize = new(0.8f, 0.7f);

    /// <summary>
    /// A house whose front stands on <paramref name="frontCentre"/> facing the yaw given (0 looks
    /// along +Z, 270 along -X: the two yaws a door closes at), with its door in the front at
    /// <paramref name="doorAt"/> from the front's centre (towards +X for yaw 0, +Z for yaw 270)
    /// and windows either side.
    /// </summary>
    public static void House(EnvironmentBuilder env, string doorName, Vector3 frontCentre, float yaw, Vector3 size, Look look, float doorAt = 0, float rise = 1.2f)
    {
        var facing = EnvironmentBuilder.Facing(yaw);
        var along = EnvironmentBuilder.Facing(yaw + 90);
        var start = frontCentre - along * (size.X / 2);
        Walls.Wall(env, start, start + along * size.X, size.Y, look.Walls, facing, thickness: 0.2f, trim: look.Trim,
            doorways: new Walls.Doorway(size.X / 2 + doorAt, doorName, yaw, look.Door));
        var body = OutdoorMeshes.HouseBody(size, look.Walls, look.Roof, rise);
        env.Paint(body.Placed(frontCentre, yaw));
        env.Block(frontCentre - facing * (size.Z / 2 + 0.1f), new Vector3(size.X, size.Y, size.Z - 0.4f), yaw);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = doorAt + side * (Walls.GapWidth / 2 + 0.75f);
            if (MathF.Abs(x) > size.X / 2 - 0.5f) continue;
            var at = frontCentre + along * x + new Vector3(0, size.Y * 0.55f, 0);
            env.Paint(PropMeshes.Window(WindowSize, look.Trim, Color.FromBytes(255, 236, 160)).Placed(at, yaw));
            env.Glow(NightMeshes.Pane(WindowSize).Placed(at, yaw));
        }
    }

    /// <summary>A flat-roofed block of the given footprint with rows of windows on its four sides (scenery).</summary>
    public static MeshData Block(Vector3 footCentre, Vector3 size, Color walls, Color windows) => Join(
        Box(footCentre + new Vector3(0, size.Y / 2, 0), size, walls, 0),
        Box(footCentre + new Vector3(0, size.Y + 0.1f, 0), new Vector3(size.X + 0.2f, 0.2f, size.Z + 0.2f), walls.Shade(0.8f), 0),
        Windows(footCentre, size, windows, 0.01f));

    /// <summary>The windows of that <see cref="Block"/> lit at night, just in front of its windows.</summary>
    public static MeshData LitWindows(Vector3 footCentre, Vector3 size) => Windows(footCentre, size, NightMeshes.WindowLight, 0.02f);

    private static MeshData Windows(Vector3 footCentre, Vector3 size, Color color, float lift)
    {
        var parts = new List<MeshData>();
        const float step = 1.1f;
        foreach (var (normal, width) in new[] { (Vector3.UnitZ, size.X), (-Vector3.UnitZ, size.X), (Vector3.UnitX, size.Z), (-Vector3.UnitX, size.Z) })
        {
            var across = new Vector3(normal.Z, 0, -normal.X);
            var depth = MathF.Abs(normal.X) > 0 ? size.X : size.Z;
            var columns = Math.Max(1, (int)((width - 0.6f) / step));
            for (var row = 1.4f; row < size.Y - 0.6f; row += 1.3f)
                for (var c = 0; c < columns; c++)
                {
                    var offset = (c - (columns - 1) / 2f) * step;
                    parts.Add(Quad(footCentre + normal * (depth / 2 + lift) + across * offset + new Vector3(0, row, 0), new Vector2(0.6f, 0.7f), normal, color));
                }
        }
        return Join(parts);
    }
}
