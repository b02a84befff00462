/*
 * Layout builds the office as a Blueprint: Rooms.Room makes the shell, then come the window wall
 * with its whiteboard, four desks with seats, a sofa corner and the equipment, and Finish closes
 * the builder. The private methods return meshes without touching the builder. CityWindow and
 * CityAtNight draw the same skyline for day and night, so they share CityView and TowerHeight and
 * must keep the same tower spacing. Computer is given a point on the desk top, while the furniture
 * is modelled round the origin at floor level and placed by Layout.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A bright office: desks with computers and swivel chairs, a whiteboard with a chart,
/// windows onto the city, a water cooler, filing cabinets and a sofa corner for coffee.</summary>
public static class EnvironmentOffice
{
    public const string Name = "Office";
    /// <summary>
    /// X is the width and Y the depth along Z, so the walls stand at x = -5 and 5 and at z = -4.5
    /// and 4.5.
    /// </summary>
    private static readonly Vector2 Size = new(10, 9);
    private const float Height = 2.6f;

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Rooms.Room(env, Size, Height,
            new Rooms.Style(Color.FromBytes(118, 134, 170), Color.FromBytes(104, 120, 156), Color.FromBytes(245, 245, 240), Color.FromBytes(200, 228, 236), Paints.DarkGrey, Tiles: true),
            backDoor: (7.6f, Paints.LightWood), rightDoor: (2.0f, Paints.LightWood));
        var front = Size.Y / 2;

        // Windows onto the city either side of a whiteboard with a happy chart.
        foreach (var x in new[] { -3f, 3f })
        {
            // The day and night views take the same point and yaw, or the lit towers would not
            // cover the painted ones. The half turn makes the window on the front wall face into
            // the room.
            env.Paint(CityWindow(new Vector3(x, 1.45f, front), 180));
            env.Glow(CityAtNight(new Vector3(x, 1.45f, front), 180));
        }
        // The board hangs on the front wall, so smaller z is nearer the room. Its face is at
        // -0.025, the white sheet at -0.03 and the chart beyond that, which keeps the layers
        // apart.
        var board = new Vector3(0, 1.45f, front - 0.03f);
        env.Paint(Box(board, new Vector3(2.2f, 1.2f, 0.05f), Paints.Grey, 0.02f),
            Quad(board - new Vector3(0, 0, 0.03f), new Vector2(2.05f, 1.05f), -Vector3.UnitZ, Paints.White));
        Color[] bars = [Paints.Blue, Paints.Green, Paints.Orange, Paints.Red];
        for (var i = 0; i < 4; i++)
        {
            // Heights rise from 0.25 to 0.76. Adding h / 2 to -0.42 puts the bottoms on one line,
            // since a box is placed by its middle: the first bar's middle is at -0.295, the last
            // one's at -0.04.
            var h = 0.25f + i * 0.17f;
            env.Paint(Box(board + new Vector3(-0.8f + i * 0.28f, -0.42f + h / 2, -0.035f), new Vector3(0.18f, h, 0.01f), bars[i], 0));
        }
        // Neighbouring rods share their end points, so the three read as one zigzag line. The box
        // below is the board's ledge.
        env.Paint(Rod(board + new Vector3(0.35f, -0.3f, -0.04f), board + new Vector3(0.6f, 0.0f, -0.04f), 0.02f, Paints.Red),
            Rod(board + new Vector3(0.6f, 0.0f, -0.04f), board + new Vector3(0.8f, -0.1f, -0.04f), 0.02f, Paints.Red),
            Rod(board + new Vector3(0.8f, -0.1f, -0.04f), board + new Vector3(0.95f, 0.35f, -0.04f), 0.02f, Paints.Red),
            Box(board + new Vector3(0, -0.62f, -0.06f), new Vector3(1.6f, 0.04f, 0.1f), Paints.Grey, 0.01f));

        // Four desks with computers; their swivel chairs are the seats.
        Color[] chairs = [Paints.Red, Paints.Blue, Paints.Teal, Paints.Orange];
        // One index serves the chair colours, the wallpapers and the seat names. Both colour
        // arrays have four entries, so a fifth desk needs another in each or the lookup throws.
        var k = 0;
        // The order fixes the seat numbers: OfficeChair1 and 2 are at x = -3.45, 3 and 4 at x =
        // 3.45, with z = 1.6 first in both pairs.
        foreach (var x in new[] { -3.45f, 3.45f })
            foreach (var z in new[] { 1.6f, -1.6f })
            {
                var desk = new Vector3(x, 0, z);
                env.Solid(PropMeshes.Table(new Vector2(1.5f, 0.75f), Paints.White, Paints.DarkGrey).Placed(desk));
                env.Paint(Computer(desk + new Vector3(0, PropMeshes.TableHeight, 0.15f), bars[k]));
                // The chair stands on the -Z side with yaw 0, facing +Z, and the screen faces -Z,
                // so the sitter looks at it.
                var chair = desk - new Vector3(0, 0, 0.75f);
                env.Seat("OfficeChair" + (k + 1), SwivelChair(chairs[k]).Placed(chair), chair, 0);
                k++;
            }
        env.Phone(new Vector3(-3.0f, PropMeshes.TableHeight + PropMeshes.PhoneSize.Y / 2, 1.45f), -15);

        // The coffee corner: a sofa against the back wall and a low table with a mug.
        var back = -Size.Y / 2;
        var sofa = new Vector3(-2.4f, 0, back + 0.45f);
        env.Seat("Sofa", PropMeshes.Sofa(2.0f, Paints.Purple, Paints.Purple.Shade(1.2f)).Placed(sofa), sofa + new Vector3(0, PropMeshes.SofaSeat, 0.05f), 0, 1.1f);
        // The table is measured from the sofa and the mug from the table, so moving the sofa
        // carries the whole corner along.
        var table = sofa + new Vector3(0, 0, 1.2f);
        env.Solid(PropMeshes.Table(new Vector2(1.0f, 0.55f), Paints.LightWood, Paints.DarkWood, 0.35f).Placed(table));
        // The 0.35 repeats the table height given above; the 0.06 lifts the mug's own point above
        // the top.
        env.Pickable("Mug", PropMeshes.Mug(Paints.Red), table + new Vector3(0.2f, 0.35f + 0.06f, 0));
        env.Paint(PropMeshes.Clock(0.22f, Paints.Blue).Translated(new Vector3(-2.4f, 2.05f, back)));

        // Water cooler, filing cabinets, a printer and plants.
        var left = -Size.X / 2;
        env.Solid(WaterCooler().Placed(new Vector3(left + 0.4f, 0, 3.6f)));
        // Turned 90 degrees, the cabinets face +X into the room and their 0.55 width runs along Z.
        // A spacing of 0.62 leaves gaps of 0.07.
        for (var i = 0; i < 3; i++)
            env.Solid(Cabinet(Paints.Grey.Shade(1.2f)).Placed(new Vector3(left + 0.3f, 0, -1.2f + i * 0.62f), 90));
        env.Solid(Printer().Placed(new Vector3(Size.X / 2 - 0.45f, 0, 3.7f), -90));
        env.Solid(PropMeshes.PottedPlant(Paints.White, 1.2f).Placed(new Vector3(Size.X / 2 - 0.5f, 0, back + 0.5f)));
        env.Solid(PropMeshes.PottedPlant(Paints.Terracotta, 1.2f).Placed(new Vector3(left + 0.5f, 0, back + 0.5f)));
        env.Paint(PropMeshes.Picture(new Vector2(0.9f, 0.7f), Paints.Gold, Paints.Pink, Paints.Green).Placed(new Vector3(1.2f, 1.55f, back)),
            PropMeshes.Picture(new Vector2(0.6f, 0.8f), Paints.Ink, Paints.Yellow.Shade(1.3f), Paints.Blue).Placed(new Vector3(Size.X / 2, 1.5f, 0.6f), -90));

        env.SpawnRows(new Vector3(0, 0, 0));
        env.Tour(
            (0f, new Vector3(-3.2f, 2.2f, 3.6f), new Vector3(0, 0.9f, -0.5f)),
            (4f, new Vector3(3.6f, 2f, 3.4f), new Vector3(-2f, 0.6f, -3.5f)),
            (8f, new Vector3(3.8f, 2.3f, -3.3f), new Vector3(-1f, 0.9f, 3.5f)),
            (11f, new Vector3(0, 2.1f, -3.9f), new Vector3(0, 0.7f, 0.4f)));
        return env.Finish();
    }

    private static readonly Vector2 CityView = new(2.2f, 1.2f);

    /// <summary>
    /// A fixed formula gives uneven heights that come out the same in both views, which random
    /// numbers would not. For i = 0 to 6 the remainders are 0, 2, 4, 1, 3, 0, 2, so the heights are
    /// 0.30, 0.48, 0.66, 0.39, 0.57, 0.30 and 0.48.
    /// </summary>
    private static float TowerHeight(int i) => 0.3f + (i * 37 % 5) * 0.09f;

    // A window on a wall looking along the yaw, with towers and a blue sky behind it.
    private static MeshData CityWindow(Vector3 at, float yaw)
    {
        var parts = new List<MeshData> { PropMeshes.Window(CityView, Paints.White, Paints.SkyBlue) };
        Color[] towers = [Paints.Navy.Shade(1.4f), Paints.Teal.Shade(0.9f), Paints.Purple.Shade(1.2f), Paints.Blue.Shade(0.85f)];
        // Towers stand on the window's lower edge, y = -0.6, which is half of CityView's height.
        // The seven span x = -1.08 to 1.10, just filling the 2.2 width, so a change to CityView
        // needs new numbers here and in CityAtNight.
        for (var i = 0; i < 7; i++)
        {
            var h = TowerHeight(i);
            parts.Add(Quad(new Vector3(-0.95f + i * 0.32f, -0.6f + h / 2, 0.008f), new Vector2(0.26f, h), Vector3.UnitZ, towers[i % towers.Length]));
        }
        return Join(parts).Placed(at, yaw);
    }

    // The same view at night: the towers dark against the night, their windows lit.
    private static MeshData CityAtNight(Vector3 at, float yaw)
    {
        var parts = new List<MeshData> { NightMeshes.NightView(CityView) };
        for (var i = 0; i < 7; i++)
        {
            var h = TowerHeight(i);
            var x = -0.95f + i * 0.32f;
            // The dark tower lies at depth 0.016 and its lights at 0.018, so the lights show in
            // front of it.
            parts.Add(Quad(new Vector3(x, -0.6f + h / 2, 0.016f), new Vector2(0.26f, h), Vector3.UnitZ, Paints.Navy.Shade(0.45f)));
            // One light is set on each floor, 0.1 apart, starting 0.08 above the foot and stopping
            // 0.06 short of the roof. A tower of 0.30 gets two, at y = -0.52 and -0.42. The
            // sideways shift depends on whether i plus the truncated y * 10 is odd or even, so it
            // alternates from floor to floor.
            for (var y = -0.6f + 0.08f; y < -0.6f + h - 0.06f; y += 0.1f)
                parts.Add(Quad(new Vector3(x + (i + (int)(y * 10)) % 2 * 0.08f - 0.04f, y, 0.018f), new Vector2(0.05f, 0.05f), Vector3.UnitZ, NightMeshes.WindowLight));
        }
        return Join(parts).Placed(at, yaw);
    }

    /// <summary>
    /// The point given is on the desk surface, and the screen, keyboard and mouse face -Z. The
    /// wallpaper lies 0.003 in front of the black case so that it isn't hidden by it.
    /// </summary>
    private static MeshData Computer(Vector3 onDesk, Color wallpaper) => Join(
        Box(onDesk + new Vector3(0, 0.02f, 0.05f), new Vector3(0.22f, 0.04f, 0.16f), Paints.DarkGrey, 0.015f),
        Box(onDesk + new Vector3(0, 0.12f, 0.08f), new Vector3(0.05f, 0.18f, 0.04f), Paints.DarkGrey, 0.01f),
        Box(onDesk + new Vector3(0, 0.34f, 0.06f), new Vector3(0.7f, 0.42f, 0.05f), Paints.Ink, 0.02f),
        Quad(onDesk + new Vector3(0, 0.34f, 0.032f), new Vector2(0.62f, 0.34f), -Vector3.UnitZ, wallpaper.Shade(1.35f)),
        Box(onDesk + new Vector3(0, 0.015f, -0.22f), new Vector3(0.5f, 0.03f, 0.16f), Paints.White.Shade(0.9f), 0.01f),
        Box(onDesk + new Vector3(0.38f, 0.015f, -0.22f), new Vector3(0.07f, 0.03f, 0.11f), Paints.White.Shade(0.9f), 0.015f));

    /// <summary>
    /// The backrest is at -Z, so the chair faces +Z. The stem's length is taken from ChairSeat and
    /// ends at the middle of the cushion, so the two stay joined if the seat height changes.
    /// </summary>
    private static MeshData SwivelChair(Color seat)
    {
        var parts = new List<MeshData>
        {
            Box(new Vector3(0, PropMeshes.ChairSeat - 0.04f, 0), new Vector3(0.46f, 0.09f, 0.44f), seat, 0.04f),
            Box(new Vector3(0, PropMeshes.ChairSeat + 0.27f, -0.21f), new Vector3(0.44f, 0.46f, 0.07f), seat, 0.05f),
            Cylinder(new Vector3(0, 0.06f, 0), 0.03f, PropMeshes.ChairSeat - 0.1f, Paints.DarkGrey),
        };
        // Five feet spread 72 degrees apart. The wheels' middles are at 0.05 - 0.015 = 0.035,
        // equal to their radius, so they just touch the floor.
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var tip = new Vector3(MathF.Cos(a) * 0.24f, 0.05f, MathF.Sin(a) * 0.24f);
            parts.Add(Rod(new Vector3(0, 0.06f, 0), tip, 0.022f, Paints.DarkGrey));
            parts.Add(Ball(tip - new Vector3(0, 0.015f, 0), 0.035f, Paints.Ink, 8, 5));
        }
        return Join(parts);
    }

    /// <summary>
    /// The front is +Z, where the taps stand out of the body. A ball at the top of the bottle's
    /// cylinder, with the same radius, rounds it off.
    /// </summary>
    private static MeshData WaterCooler() => Join(
        Box(new Vector3(0, 0.4f, 0), new Vector3(0.4f, 0.8f, 0.4f), Paints.White, 0.04f),
        Cylinder(new Vector3(0, 0.8f, 0), 0.17f, 0.42f, Paints.SkyBlue.Shade(0.95f)),
        Ball(new Vector3(0, 1.22f, 0), 0.17f, Paints.SkyBlue.Shade(0.95f)),
        Box(new Vector3(0.08f, 0.62f, 0.21f), new Vector3(0.06f, 0.06f, 0.04f), Paints.Red, 0.01f),
        Box(new Vector3(-0.08f, 0.62f, 0.21f), new Vector3(0.06f, 0.06f, 0.04f), Paints.Blue, 0.01f));

    /// <summary>
    /// The front is +Z. Handles and drawer lines are centred just beyond the face at 0.25, so part
    /// of them stands out and stays visible.
    /// </summary>
    private static MeshData Cabinet(Color metal) => Join(
        Box(new Vector3(0, 0.55f, 0), new Vector3(0.55f, 1.1f, 0.5f), metal, 0.02f),
        Box(new Vector3(0, 0.85f, 0.255f), new Vector3(0.15f, 0.04f, 0.03f), Paints.DarkGrey, 0.01f),
        Box(new Vector3(0, 0.5f, 0.255f), new Vector3(0.15f, 0.04f, 0.03f), Paints.DarkGrey, 0.01f),
        Box(new Vector3(0, 0.72f, 0.252f), new Vector3(0.5f, 0.01f, 0.01f), Paints.DarkGrey, 0),
        Box(new Vector3(0, 0.37f, 0.252f), new Vector3(0.5f, 0.01f, 0.01f), Paints.DarkGrey, 0));

    /// <summary>
    /// The stand ends at 0.6 where the printer's body begins, and the green button rests on top at
    /// 0.9. The paper tray sticks out at +Z, which Layout's -90 turns towards the room.
    /// </summary>
    private static MeshData Printer() => Join(
        Box(new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.6f, 0.5f), Paints.LightWood, 0.03f),
        Box(new Vector3(0, 0.75f, 0), new Vector3(0.6f, 0.3f, 0.45f), Paints.White.Shade(0.92f), 0.04f),
        Box(new Vector3(0, 0.7f, 0.25f), new Vector3(0.4f, 0.03f, 0.12f), Paints.White, 0.01f),
        Box(new Vector3(0.2f, 0.91f, 0.1f), new Vector3(0.12f, 0.02f, 0.08f), Paints.Green, 0.005f));
}
