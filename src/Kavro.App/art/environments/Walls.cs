using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>Walls with doorways, for rooms and for the fronts of buildings.</summary>
public static class Walls
{
    /// <summary>Width of a doorway's gap in a wall, frame included.</summary>
    public const float GapWidth = PropMeshes.DoorWidth + 0.2f;
    private const float ColliderDepth = 0.4f;

    /// <summary>A door in a wall: its gap's centre, measured along the wall from its start, and
    /// the door's closed yaw. The wall must run along the leaf (+X for yaw 0, +Z for yaw 270).</summary>
    public readonly record struct Doorway(float At, string Name, float ClosedYaw, Color Leaf);

    /// <summary>
    /// A straight wall standing from <paramref name="start"/> to <paramref name="end"/> on the floor.
    /// With no thickness it is a one-sided face looking along <paramref name="facing"/>, as room walls
    /// are, so a camera outside the room sees through it; with a thickness it is solid from both
    /// sides. Colliders stand behind the face; doorways leave a gap with a frame, a dim recess
    /// behind and the door, which swings towards the walkable side.
    /// </summary>
    public static void Wall(EnvironmentBuilder env, Vector3 start, Vector3 end, float height, Color color, Vector3 facing,
        float thickness = 0, Color? trim = null, params Doorway[] doorways)
    {
        var along = Vector3.Normalize(end - start);
        var length = Vector3.Distance(start, end);
        var yaw = MathF.Atan2(along.X, along.Z) * 180 / MathF.PI - 90;
        var gaps = doorways.OrderBy(d => d.At).ToList();
        if (gaps.Any(d => Vector3.Distance(EnvironmentBuilder.Facing(d.ClosedYaw + 90), along) > 1e-3f || Vector3.Distance(EnvironmentBuilder.Facing(d.ClosedYaw), facing) > 1e-3f))
            throw new ArgumentException("A door's leaf must run along its wall and swing towards the wall's face.");
        var from = 0f;
        foreach (var gap in gaps)
        {
            Segment(env, start, along, facing, from, gap.At - GapWidth / 2, height, color, thickness, trim, yaw);
            // The lintel over the gap.
            Segment(env, start, along, facing, gap.At - GapWidth / 2, gap.At + GapWidth / 2, height, color, thickness, trim, yaw,
                bottom: PropMeshes.DoorHeight + 0.1f);
            from = gap.At + GapWidth / 2;
            Door(env, start + along * (gap.At - PropMeshes.DoorWidth / 2), gap, color, thickness);
        }
        Segment(env, start, along, facing, from, length, height, color, thickness, trim, yaw);
    }

    private static void Segment(EnvironmentBuilder env, Vector3 start, Vector3 along, Vector3 facing, float from, float to,
        float height, Color color, float thickness, Color? trim, float yaw, float bottom = 0)
    {
        if (to - from < 1e-3f) return;
        var mid = start + along * ((from + to) / 2);
        var width = to - from;
        var h = height - bottom;
        var centre = mid + new Vector3(0, bottom + h / 2, 0);
        if (thickness > 0)
        {
            env.Underlay(StaticGeometry.Layer.Walls, Box(centre - facing * (thickness / 2), new Vector3(width, h, thickness), color, 0).RotatedAbout(centre - facing * (thickness / 2), yaw));
            var depth = MathF.Max(thickness, ColliderDepth);
            env.Block(centre - facing * (depth / 2), new Vector3(width, h, depth), yaw);
        }
        else
        {
            env.Underlay(StaticGeometry.Layer.Walls, Quad(centre, new Vector2(width, h), facing, color));
            env.Block(centre - facing * (ColliderDepth / 2), new Vector3(width, h, ColliderDepth), yaw);
        }
        if (trim is { } band && bottom == 0)
            env.Paint(Box(mid + new Vector3(0, 0.06f, 0) + facing * 0.02f, new Vector3(width, 0.12f, 0.04f), band, 0).RotatedAbout(mid + facing * 0.02f, yaw));
    }

    private static void Door(EnvironmentBuilder env, Vector3 hinge, Doorway door, Color wall, float thickness)
    {
        var walkable = EnvironmentBuilder.Facing(door.ClosedYaw);
        var along = EnvironmentBuilder.Facing(door.ClosedYaw + 90);
        var centre = hinge + along * (PropMeshes.DoorWidth / 2);
        var frameAt = centre - walkable * (thickness / 2);
        env.Paint(PropMeshes.DoorFrame(wall.Shade(0.75f), MathF.Max(0.16f, thickness + 0.04f)).Placed(frameAt, door.ClosedYaw));

        // A dim little hall behind the doorway, so an open door shows somewhere to go.
        const float depth = 0.9f;
        var hall = wall.Shade(0.55f);
        var back = centre - walkable * (thickness + depth);
        var w = PropMeshes.DoorWidth + 0.1f;
        var h = PropMeshes.DoorHeight + 0.1f;
        env.Paint(
            Quad(back + new Vector3(0, h / 2, 0), new Vector2(w, h), walkable, hall.Shade(0.8f)),
            Quad(centre - walkable * (thickness + depth / 2) + along * (w / 2) + new Vector3(0, h / 2, 0), new Vector2(depth + thickness, h), -along, hall),
            Quad(centre - walkable * (thickness + depth / 2) - along * (w / 2) + new Vector3(0, h / 2, 0), new Vector2(depth + thickness, h), along, hall),
            Quad(centre - walkable * (thickness + depth / 2) + new Vector3(0, 0.005f, 0), new Vector2(w, depth + thickness), Vector3.UnitY, hall.Shade(0.7f)));
        env.Block(centre - walkable * (thickness + 0.2f), new Vector3(PropMeshes.DoorWidth + 0.2f, h, 0.3f), door.ClosedYaw);

        var leaf = PropMeshes.DoorLeaf(door.Leaf, Paints.Gold);
        env.Door(door.Name, hinge - walkable * (PropMeshes.DoorThickness / 2 + 0.01f), door.ClosedYaw, leaf,
            new Vector3(PropMeshes.DoorWidth, PropMeshes.DoorHeight, PropMeshes.DoorThickness));
    }

    /// <summary>Turns a piece by <paramref name="yaw"/> degrees about a vertical axis through <paramref name="pivot"/>.</summary>
    public static MeshData RotatedAbout(this MeshData piece, Vector3 pivot, float yaw) =>
        piece.Transformed(Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(pivot));
}
