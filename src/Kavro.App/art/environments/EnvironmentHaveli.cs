/*
 * Layout builds the walled courtyard as a Blueprint: it lays ground and tiles, raises four walls,
 * then walks along each wall to hang arches and balconies and cap it with a parapet, before
 * furnishing the middle. Size and Height fix the walls, and the tiles, decorations and roof
 * pavilions are measured from them. The private methods return meshes without touching the
 * builder. ArchShape and Balcony are modelled facing +Z, so a yaw worked out from the wall's
 * inward direction turns them to fit. Finish comes last, after the builder has received the whole
 * scene.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>The courtyard of a painted mansion: pink walls with arches, carved balconies and
/// little domed pavilions on the roof, a rangoli in the middle, woven cots to sit on, a swing,
/// brass pots, lanterns, and the family's old red car.</summary>
public static class EnvironmentHaveli
{
    public const string Name = "Haveli";
    /// <summary>
    /// X is the width and Y the depth along Z, so the walls stand at x = -8 and 8 and at z = -7 and
    /// 7.
    /// </summary>
    private static readonly Vector2 Size = new(16, 14);
    /// <summary>
    /// The parapet sits on this height and the corner pavilions 0.4 above it, so both follow when
    /// it changes.
    /// </summary>
    private const float Height = 4.2f;
    private static readonly Color Wall = Color.FromBytes(238, 150, 150);
    private static readonly Color Trim = Color.FromBytes(255, 236, 200);
    private static readonly Color Arch = Color.FromBytes(150, 50, 60);

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Outdoors.Ground(env, Color.FromBytes(120, 175, 90), Color.FromBytes(255, 230, 200), Color.FromBytes(110, 170, 240), Color.FromBytes(200, 160, 120));
        var (hx, hz) = (Size.X / 2, Size.Y / 2);
        // This base shows as the joints between the tiles: it lies at 0.005, under the tiles'
        // 0.01, so the surfaces don't coincide.
        env.Underlay(StaticGeometry.Layer.Ground, Quad(new Vector3(0, 0.005f, 0), Size, Vector3.UnitY, Color.FromBytes(196, 160, 116)));
        // Tiles of 1.56 by 1.36 on a grid of 1.6 by 1.4 leave joints 0.04 wide. The chequer needs
        // whole column and row numbers, and rounding absorbs the small error built up by adding
        // float steps. At x = -4.8 and z = -5.6 they are 2 and 1, an odd sum, so the tile is the
        // darker one.
        for (var x = -hx; x < hx; x += 1.6f)
            for (var z = -hz; z < hz; z += 1.4f)
                env.Underlay(StaticGeometry.Layer.Floor, Quad(new Vector3(x + 0.8f, 0.01f, z + 0.7f), new Vector2(1.56f, 1.36f), Vector3.UnitY,
                    ((int)MathF.Round((x + hx) / 1.6f) + (int)MathF.Round((z + hz) / 1.4f)) % 2 == 0 ? Color.FromBytes(222, 180, 130) : Color.FromBytes(208, 164, 116)));

        // Four walls round the courtyard: the gate at the back (closes at yaw 0), a side door on the right (yaw 270).
        Walls.Wall(env, new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), Height, Wall, Vector3.UnitZ, thickness: 0.4f, trim: Trim,
            doorways: new Walls.Doorway(hx + 2.5f, "GateDoor", 0, Paints.DarkWood));
        // A doorway's offset counts from the wall's first point: 4.5 from z = -7 puts this door at
        // z = -2.5, and the gate's hx + 2.5 from x = -8 puts it at x = 2.5. The decoration loop
        // below repeats both positions to keep clear of them, so change them together.
        Walls.Wall(env, new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), Height, Wall, -Vector3.UnitX, thickness: 0.4f, trim: Trim,
            doorways: new Walls.Doorway(4.5f, "SideDoor", 270, Paints.Teal));
        Walls.Wall(env, new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), Height, Wall, -Vector3.UnitZ, thickness: 0.4f, trim: Trim);
        Walls.Wall(env, new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), Height, Wall, Vector3.UnitX, thickness: 0.4f, trim: Trim);

        // Arches below, balconies above, a parapet and domed pavilions on the roof.
        foreach (var (start, along, facing, length) in new[]
                 {
                     (new Vector3(-hx, 0, hz), Vector3.UnitX, -Vector3.UnitZ, Size.X), (new Vector3(-hx, 0, -hz), Vector3.UnitZ, Vector3.UnitX, Size.Y),
                     (new Vector3(hx, 0, -hz), Vector3.UnitZ, -Vector3.UnitX, Size.Y), (new Vector3(-hx, 0, -hz), Vector3.UnitX, Vector3.UnitZ, Size.X),
                 })
        {
            // Turns the inward direction into the yaw that brings a piece modelled towards +Z onto
            // this wall: +Z gives 0, +X gives 90, -X gives -90, and -Z a half turn.
            var yaw = MathF.Atan2(facing.X, facing.Z) * 180 / MathF.PI;
            // Places are 2.2 apart, starting 1.6 from the corner and ending more than 1 before the
            // next. That gives seven on the 16 long walls and six on the 14 long ones, before
            // doorways are left out.
            for (var d = 1.6f; d < length - 1f; d += 2.2f)
            {
                var at = start + along * d;
                // Leaves the doorways free of arches and balconies. On the back wall the place at
                // x = 2.4 is dropped for the gate at 2.5; on the right wall z = -3.2 is dropped
                // for the side door at -2.5, while z = -1 is 1.5 away and stays.
                if (Near(at, new Vector3(2.5f, 0, -hz)) || Near(at, new Vector3(hx, 0, -2.5f))) continue;
                // The 0.012 towards the courtyard keeps the arch off the wall's own surface.
                env.Paint(ArchShape(1.1f, 1.6f).Placed(at + facing * 0.012f + new Vector3(0, 0.2f, 0), yaw));
                env.Paint(Balcony().Placed(at + new Vector3(0, 2.5f, 0), yaw));
            }
            // The parapet needs the wall's length along one axis and 0.45 across the other. For a
            // wall along X the sum is 16 + 0.45 - 0.45 by 0.4 by 0.45. Abs keeps the size positive
            // whichever way the wall runs, and the shift against facing moves the box 0.2 outwards
            // over the wall.
            env.Paint(Box(start + along * (length / 2) + new Vector3(0, Height + 0.2f, 0) - facing * 0.2f, Abs(along * length) + new Vector3(0.45f, 0.4f, 0.45f) - Abs(along) * 0.45f, Trim, 0));
        }
        // The four sign pairs give the corners. Height + 0.4 is the top of the parapet, so the
        // pavilions stand on it, drawn in 0.3 from the corner.
        foreach (var sx in new[] { -1, 1 })
            foreach (var sz in new[] { -1, 1 })
                env.Paint(Chhatri().Translated(new Vector3(sx * (hx - 0.3f), Height + 0.4f, sz * (hz - 0.3f))));

        // The rangoli ahead of the spawn and a fountain beyond it.
        var rangoli = new Vector3(0, 0, 3f);
        Color[] rings = [Paints.Red, Paints.Yellow, Paints.Green, Paints.Pink, Paints.Blue, Paints.Orange];
        // Discs shrink from radius 1.5 to 0.4 while growing from 0.015 to 0.03 in height. The
        // smaller one has to be the taller, or the wider disc beneath would hide it.
        for (var i = 0; i < rings.Length; i++)
            env.Paint(Cylinder(rangoli, 1.5f - i * 0.22f, 0.015f + i * 0.003f, rings[i], segments: 32));
        // Eight flattened petals stand 45 degrees apart, just outside the largest disc. With six
        // colours, the last two repeat red and yellow.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            env.Paint(Blob(rangoli + new Vector3(MathF.Cos(a) * 1.75f, 0.01f, MathF.Sin(a) * 1.75f), new Vector3(0.22f, 0.02f, 0.22f), rings[i % rings.Length], 10, 4));
        }
        var fountain = new Vector3(0, 0, 5.6f);
        env.Solid(Cylinder(fountain, 0.9f, 0.4f, Trim, segments: 8));
        // The water ends at 0.42, just above the 0.4 basin, so it shows as a surface inside the
        // rim. The column starts at 0.4, and the star is turned to lie level on its top.
        env.Paint(Cylinder(fountain + new Vector3(0, 0.3f, 0), 0.75f, 0.12f, Paints.SkyBlue, segments: 8),
            Cylinder(fountain + new Vector3(0, 0.4f, 0), 0.12f, 0.6f, Trim, segments: 8),
            Flat(Star(0.3f, 0.18f, 8), 0.1f, Vector3.Zero, Paints.Gold).Rotated(new Vector3(90, 0, 0)).Translated(fountain + new Vector3(0, 1.05f, 0)));

        // Woven cots to sit on, a swing, brass pots, potted palms and lanterns.
        foreach (var (name, at, yaw) in new[] { ("Charpai1", new Vector3(-5f, 0, 2.6f), 90f), ("Charpai2", new Vector3(5f, 0, 3.4f), -90f) })
            env.Seat(name, Charpai().Placed(at, yaw), at + new Vector3(0, PropMeshes.BenchSeat, 0), yaw);
        // The extra 0.05 clears the woven top, which ends 0.025 above BenchSeat. The cot is turned
        // to run along Z, and z = 3.1 is the end away from its pillow.
        env.Phone(new Vector3(-5f, PropMeshes.BenchSeat + 0.05f + PropMeshes.PhoneSize.Y / 2, 3.1f), 70);
        env.Pickable("Pot", PropMeshes.Pot(Paints.Gold, 0.3f), new Vector3(2.4f, 0.15f, 1.6f));
        env.Solid(Swing().Placed(new Vector3(-5.6f, 0, 5.8f), 30));
        foreach (var at in new[] { new Vector3(-7.2f, 0, -2f), new Vector3(7.2f, 0, 6.2f), new Vector3(-7.2f, 0, 6.2f) })
            env.Solid(PropMeshes.PottedPlant(Paints.Terracotta, 1.5f).Placed(at));
        foreach (var at in new[] { new Vector3(4f, 0, -6.2f), new Vector3(4.6f, 0, -6.3f) })
            env.Solid(PropMeshes.Pot(Paints.Gold.Shade(0.9f), 0.5f).Translated(at + new Vector3(0, 0.25f, 0)));
        foreach (var x in new[] { -4f, 4f })
        {
            var lantern = new Vector3(x, 2.1f, hz - 0.3f);
            env.Paint(Lantern(lantern));
            // The lit cylinder is 0.01 larger in radius and height than the lantern's yellow glass
            // and starts 0.01 lower, so it encloses the glass rather than sharing its surface. The
            // second point is on the ground, slightly further into the courtyard.
            env.NightLamp(Cylinder(lantern + new Vector3(0, -0.11f, -0.3f), 0.14f, 0.31f, NightMeshes.LampLight, segments: 6), new Vector3(x, 0, hz - 0.9f), 2.4f);
        }
        env.Car("VintageCar", new Vector3(-4.8f, 0, -3.6f), 70, new CarMeshes.Style(Color.FromBytes(180, 30, 40), Paints.Cream));

        env.SpawnRows(new Vector3(0, 0, 0));
        env.Tour(
            (0f, new Vector3(-3.8f, 2.8f, 4.2f), new Vector3(0, 1f, 0)),
            (4f, new Vector3(4.5f, 3f, 3.8f), new Vector3(0, 1.2f, 0.5f)),
            (8f, new Vector3(6.5f, 4.5f, -5f), new Vector3(-2f, 1.5f, 4f)),
            (12f, new Vector3(0, 2.3f, -4.2f), new Vector3(0, 0.8f, 1.8f)));
        return env.Finish();
    }

    /// <summary>
    /// The 1.4 limit must stay wide enough to clear a doorway, but a much larger one would also
    /// strip the neighbouring places, which are 2.2 apart.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1.4f;

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    // A dark arched niche on a wall facing +Z: a rectangle under a half round, framed in cream.
    private static MeshData ArchShape(float width, float height)
    {
        var r = width / 2;
        var outline = new List<Vector2> { new(r, 0) };
        // Thirteen points trace the half circle from (r, height) over to (-r, height). With the
        // two foot points added before and after, the outline runs in one direction round the
        // shape, and the straight sides come from the jumps between foot and arc. For width 1.1
        // and height 1.6 the top is at 2.15.
        for (var i = 0; i <= 12; i++)
        {
            var a = MathF.PI * i / 12;
            outline.Add(new Vector2(MathF.Cos(a) * r, height + MathF.Sin(a) * r));
        }
        outline.Add(new Vector2(-r, 0));
        // Scaling about the middle of the foot widens the border while keeping the bottom edge at
        // y = 0. The arch used here gets about 0.1 more at each side and 0.13 at the top.
        var frame = outline.Select(p => new Vector2(p.X * 1.18f, p.Y * 1.06f)).ToList();
        // Both shapes are 0.02 thick, so the dark one is moved 0.012 forward to show in front of
        // the frame.
        return Join(MeshBuilder.Extrude(frame, 0.02f).Tinted(Trim), MeshBuilder.Extrude(outline, 0.02f).Translated(new Vector3(0, 0, 0.012f)).Tinted(Arch));
    }

    // A jharokha: a little balcony on brackets with pillars and a curved roof, on a wall facing +Z.
    private static MeshData Balcony() => Join(
        Box(new Vector3(0, 0, 0.3f), new Vector3(1.3f, 0.12f, 0.6f), Trim, 0.03f),
        MeshBuilder.Cone(0.2f, 0.45f, 8).Rotated(new Vector3(180, 0, 0)).Translated(new Vector3(0, -0.285f, 0.3f)).Tinted(Trim),
        Box(new Vector3(0, 0.25f, 0.58f), new Vector3(1.3f, 0.35f, 0.05f), Paints.Gold.Shade(1.1f), 0.02f),
        Cylinder(new Vector3(-0.58f, 0.06f, 0.55f), 0.04f, 0.8f, Trim, segments: 6),
        Cylinder(new Vector3(0.58f, 0.06f, 0.55f), 0.04f, 0.8f, Trim, segments: 6),
        Blob(new Vector3(0, 0.9f, 0.3f), new Vector3(0.75f, 0.3f, 0.38f), Arch, 12, 6),
        Quad(new Vector3(0, 0.5f, 0.015f), new Vector2(0.8f, 0.7f), Vector3.UnitZ, Arch.Shade(0.7f)));

    // A chhatri: a small domed pavilion on four posts.
    private static MeshData Chhatri() => Join(
        Box(new Vector3(0, 0.05f, 0), new Vector3(1.1f, 0.1f, 1.1f), Trim, 0.02f),
        Join(from sx in new[] { -1, 1 } from sz in new[] { -1, 1 } select Cylinder(new Vector3(sx * 0.4f, 0.1f, sz * 0.4f), 0.06f, 0.8f, Trim, segments: 6)),
        Box(new Vector3(0, 0.95f, 0), new Vector3(1.2f, 0.1f, 1.2f), Trim, 0.02f),
        Blob(new Vector3(0, 1.0f, 0), new Vector3(0.55f, 0.6f, 0.55f), Wall.Shade(1.05f), 14, 8),
        Cone(new Vector3(0, 1.55f, 0), 0.08f, 0.35f, Paints.Gold, 8));

    // A woven cot: a wooden frame on turned legs with a cream woven top, long side along X.
    private static MeshData Charpai() => Join(
        Box(new Vector3(0, PropMeshes.BenchSeat - 0.03f, 0), new Vector3(1.8f, 0.08f, 0.9f), Paints.DarkWood, 0.02f),
        Box(new Vector3(0, PropMeshes.BenchSeat + 0.01f, 0), new Vector3(1.66f, 0.03f, 0.76f), Paints.Cream, 0),
        Join(from sx in new[] { -1, 1 } from sz in new[] { -1, 1 } select Cylinder(new Vector3(sx * 0.84f, 0, sz * 0.4f), 0.05f, PropMeshes.BenchSeat - 0.03f, Paints.Red, 0.04f, 8)),
        Box(new Vector3(0.4f, PropMeshes.BenchSeat + 0.08f, -0.2f), new Vector3(0.4f, 0.12f, 0.26f), Paints.Pink, 0.05f));

    // A wooden swing hanging from a frame.
    private static MeshData Swing() => Join(
        Rod(new Vector3(-0.9f, 0, -0.4f), new Vector3(-0.9f, 2.0f, 0), 0.06f, Paints.DarkWood),
        Rod(new Vector3(-0.9f, 0, 0.4f), new Vector3(-0.9f, 2.0f, 0), 0.06f, Paints.DarkWood),
        Rod(new Vector3(0.9f, 0, -0.4f), new Vector3(0.9f, 2.0f, 0), 0.06f, Paints.DarkWood),
        Rod(new Vector3(0.9f, 0, 0.4f), new Vector3(0.9f, 2.0f, 0), 0.06f, Paints.DarkWood),
        Rod(new Vector3(-0.95f, 2.0f, 0), new Vector3(0.95f, 2.0f, 0), 0.06f, Paints.DarkWood),
        Rod(new Vector3(-0.5f, 2.0f, 0), new Vector3(-0.5f, 0.55f, 0), 0.015f, Paints.Gold),
        Rod(new Vector3(0.5f, 2.0f, 0), new Vector3(0.5f, 0.55f, 0), 0.015f, Paints.Gold),
        Box(new Vector3(0, 0.52f, 0), new Vector3(1.2f, 0.08f, 0.5f), Paints.Wood, 0.03f),
        Box(new Vector3(0, 0.58f, 0), new Vector3(1.05f, 0.05f, 0.4f), Paints.Red, 0.02f));

    /// <summary>
    /// The arm reaches towards -Z and there is no yaw, so this suits just the wall at +Z. The body
    /// hangs 0.3 out from the given point, with base plate, glass and cap stacked end to end from
    /// -0.14 upwards. Layout's night cylinder repeats these offsets and has to follow them.
    /// </summary>
    private static MeshData Lantern(Vector3 at) => Join(
        Box(at + new Vector3(0, 0.25f, -0.15f), new Vector3(0.05f, 0.05f, 0.3f), Paints.Ink, 0),
        Cylinder(at + new Vector3(0, -0.1f, -0.3f), 0.13f, 0.3f, Paints.Yellow.Shade(1.3f), segments: 6),
        Cone(at + new Vector3(0, 0.2f, -0.3f), 0.17f, 0.14f, Paints.Gold, 6),
        Cylinder(at + new Vector3(0, -0.14f, -0.3f), 0.15f, 0.04f, Paints.Gold, segments: 6));
}
