/*
 * Layout builds the living room as a Blueprint: Rooms.Room makes the shell with its two doors,
 * then furniture, wall pieces and a turning fan are added to the same builder, and Finish closes
 * it. Groups such as the television, sofa and dining table hang on one anchor point, with their
 * details given as offsets from it, so a group moves by changing its anchor. Wall positions come
 * from Size, and pieces on a wall are turned to face into the room.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A cosy living room: a sofa and armchair round a rug and a television, a dining table,
/// a bookshelf, a window with curtains, a lamp, plants and a teddy bear.</summary>
public static class EnvironmentHome
{
    public const string Name = "Home";
    /// <summary>
    /// X is the width and Y the depth along Z: side walls at x = -5 and 5, back and front at z =
    /// -4.5 and 4.5.
    /// </summary>
    private static readonly Vector2 Size = new(10, 9);
    private const float Height = 2.6f;

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Rooms.Room(env, Size, Height,
            new Rooms.Style(Paints.Wood, Paints.DarkWood, Color.FromBytes(255, 214, 190), Color.FromBytes(250, 236, 200), Paints.White),
            backDoor: (2.0f, Paints.White), rightDoor: (1.8f, Paints.White));
        var front = Size.Y / 2;

        // The television on a low cabinet at the front, the sofa facing it across a round rug.
        var tv = new Vector3(1.6f, 0, front - 0.35f);
        env.Solid(Box(tv + new Vector3(0, 0.25f, 0), new Vector3(2.0f, 0.5f, 0.5f), Paints.LightWood, 0.04f));
        // The set faces -Z, so a smaller z is nearer the viewer. The black case ends at 0.015, the
        // picture lies at 0.013 and its green ground at 0.011; these small steps keep flat
        // surfaces from coinciding.
        env.Paint(Box(tv + new Vector3(-0.5f, 0.25f, -0.255f), new Vector3(0.8f, 0.36f, 0.02f), Paints.LightWood.Shade(0.9f), 0.01f),
            Box(tv + new Vector3(0.5f, 0.25f, -0.255f), new Vector3(0.8f, 0.36f, 0.02f), Paints.LightWood.Shade(0.9f), 0.01f),
            Box(tv + new Vector3(0, 0.85f, 0.05f), new Vector3(1.5f, 0.85f, 0.07f), Paints.Ink, 0.03f),
            Quad(tv + new Vector3(0, 0.85f, 0.013f), new Vector2(1.38f, 0.74f), -Vector3.UnitZ, Color.FromBytes(110, 200, 255)),
            Blob(tv + new Vector3(-0.35f, 0.95f, 0.005f), new Vector3(0.12f, 0.12f, 0.004f), Paints.Yellow),
            Quad(tv + new Vector3(0.2f, 0.62f, 0.011f), new Vector2(1.0f, 0.2f), -Vector3.UnitZ, Paints.Green));
        env.Paint(PropMeshes.Rug(1.6f, Paints.Red.Shade(1.2f), Paints.Cream).Placed(new Vector3(1.6f, 0, 2.0f)));
        // This is the rug's point as well, written out twice, so move the rug along with the
        // table.
        var coffee = new Vector3(1.6f, 0, 2.0f);
        env.Solid(PropMeshes.RoundTable(0.45f, Paints.LightWood, Paints.DarkWood, 0.35f).Placed(coffee));
        // The 0.35 repeats the table height given above, and half the phone's height lays it on
        // top.
        env.Phone(coffee + new Vector3(0.1f, 0.35f + PropMeshes.PhoneSize.Y / 2, 0.05f), 40);
        var sofa = new Vector3(1.6f, 0, 0.2f);
        // The sitting point is raised to the cushion at SofaSeat and brought 0.05 forward, whereas
        // the dining chairs below pass a point on the floor.
        env.Seat("Sofa", PropMeshes.Sofa(2.2f, Paints.Teal, Paints.Teal.Shade(1.2f)).Placed(sofa), sofa + new Vector3(0, PropMeshes.SofaSeat, 0.05f), 0, 1.1f);
        env.Paint(Box(sofa + new Vector3(-0.6f, 0.52f, -0.12f), new Vector3(0.34f, 0.32f, 0.12f), Paints.Yellow, 0.06f),
            Box(sofa + new Vector3(0.6f, 0.52f, -0.12f), new Vector3(0.34f, 0.32f, 0.12f), Paints.Pink, 0.06f));
        var armchair = new Vector3(3.7f, 0, 1.5f);
        // The yaw is given twice, for the mesh and for the sitter, and both must agree or the
        // sitter would face away from the chair's front. -110 turns it towards -X, to the rug.
        env.Seat("Armchair", PropMeshes.Sofa(1.0f, Paints.Orange, Paints.Orange.Shade(1.2f)).Placed(armchair, -110), armchair + new Vector3(0, PropMeshes.SofaSeat, 0), -110, 1f);
        env.Pickable("Teddy", PropMeshes.Teddy(Color.FromBytes(200, 140, 90)), new Vector3(0.4f, 0.17f, 2.2f), 160);

        // The dining corner on the left: a table with four chairs and a fruit bowl.
        var dining = new Vector3(-3.2f, 0, 1.8f);
        env.Solid(PropMeshes.Table(new Vector2(1.4f, 0.9f), Paints.DarkWood.Shade(1.2f), Paints.DarkWood).Placed(dining));
        // The bowl widens from 0.2 to 0.25 and is 0.08 deep; the fruit's undersides lie below its
        // rim, so they look held by it.
        env.Paint(Cylinder(dining + new Vector3(0, PropMeshes.TableHeight, 0), 0.2f, 0.08f, Paints.White, 0.25f),
            Ball(dining + new Vector3(-0.07f, PropMeshes.TableHeight + 0.12f, 0), 0.08f, Paints.Red),
            Ball(dining + new Vector3(0.08f, PropMeshes.TableHeight + 0.12f, 0.03f), 0.08f, Paints.Orange),
            Ball(dining + new Vector3(0, PropMeshes.TableHeight + 0.14f, -0.09f), 0.075f, Paints.Green.Shade(1.2f)));
        var k = 0;
        // Chairs on the -Z side keep yaw 0 and those on the +Z side turn 180, so both pairs face
        // the table. The counter names them DiningChair1 to DiningChair4 in this order.
        foreach (var (offset, yaw) in new[] { (new Vector3(-0.4f, 0, -0.7f), 0f), (new Vector3(0.4f, 0, -0.7f), 0f), (new Vector3(-0.4f, 0, 0.7f), 180f), (new Vector3(0.4f, 0, 0.7f), 180f) })
        {
            var at = dining + offset;
            env.Seat("DiningChair" + ++k, PropMeshes.Chair(Paints.Wood, Paints.DarkWood).Placed(at, yaw), at, yaw);
        }

        // A window with curtains and a lamp on the left wall, the bookshelf and pictures at the back.
        var left = -Size.X / 2;
        // The painted window and its night view share this size, position and yaw, so the one fits
        // over the other.
        var window = new Vector2(1.6f, 1.2f);
        env.Paint(PropMeshes.Window(window, Paints.White, Paints.SkyBlue).Placed(new Vector3(left, 1.45f, -1.2f), 90));
        env.Glow(NightMeshes.NightView(window).Placed(new Vector3(left, 1.45f, -1.2f), 90));
        // The curtains hang 1.05 either side of the window's middle at z = -1.2. Being 0.45 wide,
        // they start 0.825 out, just past the glass edge at 0.8.
        foreach (var z in new[] { -2.25f, -0.15f })
            env.Paint(Box(new Vector3(left + 0.1f, 1.3f, z), new Vector3(0.08f, 1.7f, 0.45f), Paints.Pink, 0.04f));
        env.Paint(Box(new Vector3(left + 0.12f, 2.2f, -1.2f), new Vector3(0.05f, 0.05f, 2.6f), Paints.DarkWood, 0.01f));
        var lamp = new Vector3(left + 0.5f, 0, 3.8f);
        env.Solid(PropMeshes.Lamp(Paints.Yellow, Paints.DarkWood).Placed(lamp));
        // The lit shade is modelled round the origin and placed at the lamp's own point, so it
        // follows the lamp.
        env.NightLamp(Cylinder(new Vector3(0, 1.145f, 0), 0.25f, 0.31f, NightMeshes.LampLight, 0.15f).Placed(lamp), lamp, 1.8f);
        var back = -Size.Y / 2;
        env.Solid(PropMeshes.Bookshelf(1.8f, 1.7f, Paints.Wood).Placed(new Vector3(1.2f, 0, back + 0.22f)));
        env.Solid(PropMeshes.PottedPlant(Paints.Blue, 1.2f).Placed(new Vector3(3.0f, 0, back + 0.5f)));
        env.Solid(PropMeshes.PottedPlant(Paints.Terracotta, 1.0f).Placed(new Vector3(Size.X / 2 - 0.5f, 0, front - 0.5f)));
        // Pieces on the front wall turn 180 and the one on the right wall -90, because they are
        // modelled facing +Z and must look into the room.
        env.Paint(PropMeshes.Picture(new Vector2(0.9f, 0.65f), Paints.Gold, Paints.SkyBlue, Paints.Green).Placed(new Vector3(-1.8f, 1.6f, front), 180),
            PropMeshes.Picture(new Vector2(0.5f, 0.6f), Paints.Red, Paints.Yellow.Shade(1.3f), Paints.Purple).Placed(new Vector3(-0.8f, 1.5f, front), 180),
            PropMeshes.Clock(0.2f, Paints.Green).Rotated(new Vector3(0, 180, 0)).Translated(new Vector3(1.6f, 2.1f, front - 0.03f)),
            PropMeshes.Picture(new Vector2(0.8f, 0.6f), Paints.White, Paints.Pink, Paints.Teal).Placed(new Vector3(Size.X / 2, 1.5f, 1.2f), -90));

        // A ceiling fan over the rug, its blades turning slowly.
        var fan = new Vector3(1.6f, Height, 2.0f);
        // The rod fills the 0.3 below the ceiling and the hub spans 2.22 to 2.32, overlapping the
        // rod's lower end.
        env.Paint(Cylinder(fan - new Vector3(0, 0.3f, 0), 0.03f, 0.3f, Paints.DarkWood), Cylinder(fan - new Vector3(0, 0.38f, 0), 0.12f, 0.1f, Paints.White));
        // The blades are joined round the origin because that is the point they turn about; the
        // mesh then goes to the hub's middle at 2.27. A blade covers 0.12 to 0.72 from the axis,
        // so it starts at the hub's edge, and the four are a quarter turn apart.
        env.Spinner("CeilingFan", Join(Enumerable.Range(0, 4).Select(i =>
            Box(new Vector3(0.42f, 0, 0), new Vector3(0.6f, 0.02f, 0.14f), Paints.LightWood, 0.01f).Rotated(new Vector3(0, 90 * i, 0)))),
            fan - new Vector3(0, 0.33f, 0), new Vector3(0, 90, 0));

        // This point is behind the sofa and clear of the dining chairs, so keep new furniture away
        // from it.
        env.SpawnRows(new Vector3(-0.6f, 0, -1.6f));
        env.Tour(
            (0f, new Vector3(-0.5f, 1.9f, 3.2f), new Vector3(-0.6f, 0.9f, -1.8f)),
            (4f, new Vector3(3.6f, 2.1f, 1.8f), new Vector3(-0.6f, 0.9f, -1.6f)),
            (8f, new Vector3(3.8f, 2.3f, -3.4f), new Vector3(-1f, 0.8f, 2.5f)),
            (11f, new Vector3(-0.6f, 2.1f, -4.2f), new Vector3(-0.3f, 0.7f, 0f)));
        return env.Finish();
    }
}
