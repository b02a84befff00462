/*
 * Layout builds the farm scene as a Blueprint: it opens an EnvironmentBuilder, lays the ground and
 * two buildings through shared helpers, then adds crops, props, animals and edge planting, and
 * returns what Finish gives. The builder holds the growing scene, so additions have to come before
 * Finish. The private methods just return meshes and don't touch the builder. HayBale and Hen are
 * modelled round the origin for the caller to place, while Scarecrow, Windmill and Cow take their
 * position as an argument.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A sunny farm: a red barn and a white farmhouse, fields of wheat and cabbages behind a
/// picket fence, a windmill, a scarecrow, hay bales, a cow and hens, and the farm's pickup truck.</summary>
public static class EnvironmentFarm
{
    public const string Name = "Farm";

    /// <summary>
    /// The yard lies round the origin, with the farmhouse towards -Z, the barn towards +X and the
    /// fields beyond the fence at z = 5.2. The ground is at y = 0, and props are placed by their
    /// base unless half a height is added.
    /// </summary>
    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Outdoors.Ground(env, Color.FromBytes(104, 172, 80), Color.FromBytes(220, 240, 255), Color.FromBytes(90, 160, 235), Color.FromBytes(100, 175, 90));

        // The farmhouse behind the yard (its door closes at yaw 0) and the barn on its right (yaw 270).
        Buildings.House(env, "FarmhouseDoor", new Vector3(-1f, 0, -6.4f), 0, new Vector3(5.4f, 2.5f, 4f),
            new Buildings.Look(Paints.Cream, Paints.Terracotta, Paints.White, Paints.Blue), doorAt: 0.2f);
        Buildings.House(env, "BarnDoor", new Vector3(7.6f, 0, 1.2f), 270, new Vector3(5.2f, 3.0f, 4.4f),
            new Buildings.Look(Paints.Red, Paints.DarkGrey, Paints.White, Paints.White), doorAt: 0f, rise: 1.6f);

        // Flowers along the farmhouse front.
        Color[] petals = [Paints.Pink, Paints.Yellow, Paints.Purple, Paints.Red, Paints.White];
        // Flowers run from x = -3.4 to 1.28, leaving out those within 1.1 of x = -1.2. That drops
        // i = 4 to 9 and plants eight: i = 3 is 1.12 away and stays, i = 9 is 1.04 away and goes.
        for (var i = 0; i < 14; i++)
            if (MathF.Abs(-3.4f + i * 0.36f + 1.2f) > 1.1f)
                env.Paint(OutdoorMeshes.Flower(petals[i % petals.Length]).Placed(new Vector3(-3.4f + i * 0.36f, 0, -6.0f), i * 40));

        // Fields behind a fence: rows of wheat and cabbages on brown soil, a scarecrow among them.
        env.Paint(OutdoorMeshes.Fence(12, Paints.White).Placed(new Vector3(-7, 0, 5.2f)));
        // Centre -1 and length 12 cover x = -7 to 5, the same run as the fence painted from x =
        // -7. Move or resize the two together.
        env.Block(new Vector3(-1, 0.4f, 5.2f), new Vector3(12, 0.8f, 0.2f));
        // Rows 0 to 2 are wheat and rows 3 to 5 cabbages, at z = 6.2 to 10.2. The soil strips are
        // 0.55 deep on a spacing of 0.8, so grass shows between them.
        for (var row = 0; row < 6; row++)
        {
            var z = 6.2f + row * 0.8f;
            env.Underlay(StaticGeometry.Layer.Floor, Quad(new Vector3(-1, 0.01f, z), new Vector2(11.5f, 0.55f), Vector3.UnitY, Paints.Soil));
            // Wheat height varies by a remainder that keeps the sign of its left side, so it runs
            // from 0.43 to 0.67. In row 0, x = -6.4 gives -19 % 3 = -1 and a height of 0.49, while
            // x = 4.4 gives 13 % 3 = 1 and 0.61.
            for (var x = -6.4f; x < 4.6f; x += 0.45f)
                env.Paint(row < 3
                    ? Cylinder(new Vector3(x, 0, z), 0.09f, 0.55f + (row + (int)(x * 3)) % 3 * 0.06f, Paints.Gold, 0.05f, 6)
                    : Ball(new Vector3(x, 0.13f, z), 0.17f, Paints.Green.Shade(1.15f), 8, 5));
        }
        // z = 7.8 is the third wheat row, so the figure stands among the stalks.
        env.Paint(Scarecrow(new Vector3(1.4f, 0, 7.8f)));
        // The tower and its lit window are both placed from this point, so moving the mill here
        // moves its glow too.
        var mill = new Vector3(-7.5f, 0, 8.5f);
        env.Paint(Windmill(mill));
        env.Glow(NightMeshes.Pane(MillWindow).Placed(mill + MillWindowAt, 180));

        // Hay bales to sit on, with the phone on one; the pickup truck by the farmhouse.
        foreach (var (name, at, yaw) in new[] { ("HayBale1", new Vector3(-3.2f, 0, 2.6f), 10f), ("HayBale2", new Vector3(3.4f, 0, 3.2f), -15f) })
            env.Seat(name, HayBale().Placed(at, yaw), at + new Vector3(0, PropMeshes.BenchSeat, 0), yaw);
        // The lower bale's straps end at y = 0.365, so the upper bale starts at 0.38 to rest on it
        // without cutting in.
        env.Solid(HayBale().Placed(new Vector3(4.4f, 0, 3.9f), 30), HayBale().Placed(new Vector3(4.3f, 0.38f, 3.8f), 40));
        // The phone's point is its middle, so half its height is added to the seat level to lay it
        // on HayBale1.
        env.Phone(new Vector3(-3.35f, PropMeshes.BenchSeat + PropMeshes.PhoneSize.Y / 2, 2.5f), 25);
        env.Pickable("Pumpkin", PropMeshes.Pumpkin(Paints.Orange), new Vector3(1.8f, 0.12f, 3.0f));
        env.Solid(PropMeshes.Pumpkin(Paints.Orange).Placed(new Vector3(2.3f, 0.12f, 3.5f), 40), PropMeshes.Pumpkin(Paints.Orange.Shade(0.9f)).Placed(new Vector3(2.0f, 0.12f, 3.9f), 70));
        env.Car("Truck", new Vector3(-5.2f, 0, 0.6f), 15, new CarMeshes.Style(Paints.Blue, Paints.White, Pickup: true));

        // A cow and a few hens, a water trough and trees round the yard.
        env.Solid(Cow(new Vector3(5.2f, 0, -3.4f), -60));
        foreach (var (at, yaw) in new[] { (new Vector3(-3.6f, 0, -3.3f), 30f), (new Vector3(-4.2f, 0, -2.8f), 200f), (new Vector3(-3.1f, 0, -2.6f), 120f) })
            env.Paint(Hen().Placed(at, yaw));
        env.Solid(Join(Box(new Vector3(3.2f, 0.25f, -4.6f), new Vector3(1.4f, 0.5f, 0.6f), Paints.Wood, 0.05f),
            Quad(new Vector3(3.2f, 0.46f, -4.6f), new Vector2(1.2f, 0.4f), Vector3.UnitY, Paints.SkyBlue)));
        // The callback picks a plant from its index: multiples of 3 are bushes, the rest trees,
        // whose height and green follow odd or even. Index 1 gives a dark tree of 1.5, index 2 a
        // green one of 1.2.
        Outdoors.Edge(env, new Vector2(22, 22), i => i % 3 == 0 ? OutdoorMeshes.Bush(1.4f, Paints.DarkGreen.Shade(1.2f)) : OutdoorMeshes.Tree(1.2f + i % 2 * 0.3f, i % 2 == 0 ? Paints.Green : Paints.DarkGreen.Shade(1.15f)));

        env.SpawnRows(new Vector3(0, 0, 0));
        env.Tour(
            (0f, new Vector3(-3f, 5f, 10.5f), new Vector3(1f, 0.8f, 0f)),
            (4f, new Vector3(7f, 3.5f, 10f), new Vector3(-2f, 1f, 3f)),
            (8f, new Vector3(2.5f, 2.4f, -4.5f), new Vector3(5f, 1.2f, 1.5f)),
            (12f, new Vector3(0, 2.3f, -4.3f), new Vector3(0, 0.8f, 1.5f)));
        return env.Finish();
    }

    /// <summary>
    /// The long side runs along X and the base is at y = 0. The two straps are 0.01 larger than the
    /// bale in height and depth, so they stand just proud of its faces instead of coinciding with
    /// them.
    /// </summary>
    private static MeshData HayBale() => Join(
        Box(new Vector3(0, 0.18f, 0), new Vector3(0.95f, 0.36f, 0.5f), Paints.Gold.Shade(1.15f), 0.06f),
        Box(new Vector3(-0.25f, 0.18f, 0), new Vector3(0.04f, 0.37f, 0.51f), Paints.Wood, 0),
        Box(new Vector3(0.25f, 0.18f, 0), new Vector3(0.04f, 0.37f, 0.51f), Paints.Wood, 0));

    /// <summary>
    /// Parts are offset straight from the given point and there is no yaw. The eyes sit at -Z, so
    /// the figure looks back over the fence to the yard.
    /// </summary>
    private static MeshData Scarecrow(Vector3 at) => Join(
        Cylinder(at, 0.04f, 1.5f, Paints.DarkWood, segments: 8),
        Rod(at + new Vector3(-0.55f, 1.15f, 0), at + new Vector3(0.55f, 1.15f, 0), 0.04f, Paints.DarkWood),
        Box(at + new Vector3(0, 1.0f, 0), new Vector3(0.5f, 0.5f, 0.22f), Paints.Blue, 0.05f),
        Ball(at + new Vector3(0, 1.5f, 0), 0.17f, Paints.LightWood),
        Cylinder(at + new Vector3(0, 1.6f, 0), 0.3f, 0.03f, Paints.Gold),
        Cone(at + new Vector3(0, 1.62f, 0), 0.16f, 0.22f, Paints.Gold),
        Ball(at + new Vector3(-0.06f, 1.53f, -0.15f), 0.025f, Paints.Ink),
        Ball(at + new Vector3(0.06f, 1.53f, -0.15f), 0.025f, Paints.Ink));

    // A small window high on the windmill's front, which is lit at night.
    private static readonly Vector2 MillWindow = new(0.36f, 0.46f);
    /// <summary>
    /// The tower narrows from radius 1.1 to 0.7 over a height of 4, so at 2.3 it is 0.87; z = -0.88
    /// puts the window just outside the wall. A change to the tower's shape needs a new depth here.
    /// </summary>
    private static readonly Vector3 MillWindowAt = new(0, 2.3f, -0.88f);

    private static MeshData Windmill(Vector3 at)
    {
        var hub = at + new Vector3(0, 4.2f, -1.05f);
        var parts = new List<MeshData>
        {
            Cylinder(at, 1.1f, 4.0f, Paints.White, 0.7f, 16),
            Cone(at + new Vector3(0, 4.0f, 0), 0.9f, 1.1f, Paints.Red, 16),
            Box(at + new Vector3(0, 0.6f, -1.0f), new Vector3(0.6f, 1.2f, 0.2f), Paints.DarkWood, 0.04f),
            PropMeshes.Window(MillWindow, Paints.DarkWood, Paints.SkyBlue.Shade(0.8f)).Placed(at + MillWindowAt, 180),
            Ball(hub, 0.18f, Paints.DarkGrey),
        };
        // A sail covers 0.1 to 2.1 above the origin, is turned there to 45, 135, 225 or 315
        // degrees, and then moves to the hub. Translating first would swing it round the origin
        // instead of the hub.
        for (var i = 0; i < 4; i++)
            parts.Add(Box(new Vector3(0, 1.1f, 0), new Vector3(0.4f, 2.0f, 0.05f), Paints.LightWood, 0.02f)
                .Rotated(new Vector3(0, 0, 45 + i * 90)).Translated(hub - new Vector3(0, 0, 0.1f)));
        return Join(parts);
    }

    // A cow facing +Z: white with black patches, pink nose, little horns.
    private static MeshData Cow(Vector3 at, float yaw) => Join(
        Blob(new Vector3(0, 0.75f, 0), new Vector3(0.42f, 0.36f, 0.7f), Paints.White),
        Blob(new Vector3(0.3f, 0.85f, 0.1f), new Vector3(0.15f, 0.2f, 0.25f), Paints.Ink),
        Blob(new Vector3(-0.28f, 0.7f, -0.3f), new Vector3(0.16f, 0.18f, 0.2f), Paints.Ink),
        Blob(new Vector3(0, 0.95f, 0.75f), new Vector3(0.25f, 0.24f, 0.28f), Paints.White),
        Blob(new Vector3(0, 0.85f, 0.98f), new Vector3(0.18f, 0.13f, 0.1f), Paints.Pink),
        Cone(new Vector3(-0.14f, 1.15f, 0.72f), 0.04f, 0.12f, Paints.Cream),
        Cone(new Vector3(0.14f, 1.15f, 0.72f), 0.04f, 0.12f, Paints.Cream),
        Ball(new Vector3(-0.1f, 1.02f, 0.98f), 0.03f, Paints.Ink),
        Ball(new Vector3(0.1f, 1.02f, 0.98f), 0.03f, Paints.Ink),
        Cylinder(new Vector3(-0.25f, 0, 0.4f), 0.07f, 0.45f, Paints.White),
        Cylinder(new Vector3(0.25f, 0, 0.4f), 0.07f, 0.45f, Paints.White),
        Cylinder(new Vector3(-0.25f, 0, -0.4f), 0.07f, 0.45f, Paints.White),
        Cylinder(new Vector3(0.25f, 0, -0.4f), 0.07f, 0.45f, Paints.White)).Placed(at, yaw);

    /// <summary>
    /// The hen faces +Z. The beak's cone is built upright, so it is tipped 90 degrees about X to
    /// point forward before it moves to the head; the reverse order would carry it away.
    /// </summary>
    private static MeshData Hen() => Join(
        Blob(new Vector3(0, 0.16f, 0), new Vector3(0.12f, 0.11f, 0.15f), Paints.White),
        Ball(new Vector3(0, 0.3f, 0.1f), 0.07f, Paints.White),
        MeshBuilder.Cone(0.02f, 0.06f, 6).Rotated(new Vector3(90, 0, 0)).Translated(new Vector3(0, 0.29f, 0.19f)).Tinted(Paints.Orange),
        Ball(new Vector3(0, 0.38f, 0.1f), 0.03f, Paints.Red),
        Cylinder(new Vector3(-0.04f, 0, 0), 0.012f, 0.07f, Paints.Orange),
        Cylinder(new Vector3(0.04f, 0, 0), 0.012f, 0.07f, Paints.Orange));
}
