/*
 * Assembles the town square in a single run of Layout, which fills an EnvironmentBuilder and
 * returns what Finish yields. The private helpers build street furniture as joined meshes; some
 * are made around the origin and then placed, while BusShelter takes its position directly.
 * Anything by the street is measured from the road constant, so changing that moves the street,
 * the taxi, the lights and the bus stop together. Glowing parts are separate meshes laid over the
 * painted ones and depend on matching positions and sizes.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A toy town square: a street with a zebra crossing and a yellow taxi, colourful tower
/// blocks, a café with a striped awning, a fountain, a bus stop, an ice-cream cart, trees in
/// planters, street lamps and a traffic light.</summary>
public static class EnvironmentCity
{
    public const string Name = "City";

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Outdoors.Ground(env, Color.FromBytes(158, 160, 172), Color.FromBytes(225, 240, 255), Color.FromBytes(95, 165, 240), Color.FromBytes(150, 190, 150));

        // The street across the square, with lane dashes and a zebra crossing.
        const float road = 6.6f;
        // The asphalt spans z = 5.0 to 8.2, and the kerbs below meet those edges exactly. Flat
        // layers are stacked at y = 0.01, 0.015 and 0.016, because surfaces at equal height would
        // flicker through each other.
        env.Underlay(StaticGeometry.Layer.Floor, Quad(new Vector3(0, 0.01f, road), new Vector2(24, 3.2f), Vector3.UnitY, Paints.Asphalt));
        env.Paint(Box(new Vector3(0, 0.04f, road - 1.7f), new Vector3(24, 0.08f, 0.2f), Paints.Grey.Shade(1.2f), 0),
            Box(new Vector3(0, 0.04f, road + 1.7f), new Vector3(24, 0.08f, 0.2f), Paints.Grey.Shade(1.2f), 0));
        for (var x = -11f; x < 11f; x += 1.6f)
            if (MathF.Abs(x - 2.6f) > 1.2f) env.Paint(Quad(new Vector3(x, 0.015f, road), new Vector2(0.8f, 0.12f), Vector3.UnitY, Paints.White));
        for (var i = 0; i < 6; i++)
            env.Paint(Quad(new Vector3(2.6f, 0.016f, road - 1.25f + i * 0.5f), new Vector2(1.6f, 0.28f), Vector3.UnitY, Paints.White));
        env.Car("Taxi", new Vector3(-3.5f, 0, road - 0.4f), 90, new CarMeshes.Style(Paints.Yellow, Paints.Yellow.Shade(1.1f)));
        env.Paint(TrafficLight().Placed(new Vector3(4.1f, 0, road - 2.1f)));
        // At night its green light shines.
        env.Glow(Ball(new Vector3(4.1f, 1.95f, road - 2.23f), 0.095f, Paints.Green.Shade(1.5f), 10, 6));
        // The box for the painted traffic light, sharing its x and z and reaching from the ground
        // to y = 2.4.
        env.Block(new Vector3(4.1f, 1.2f, road - 2.1f), new Vector3(0.3f, 2.4f, 0.3f));

        // The café on the right of the square (its door closes at yaw 270) and flats behind (yaw 0).
        Buildings.House(env, "CafeDoor", new Vector3(7.4f, 0, 0.4f), 270, new Vector3(5f, 2.6f, 3.6f),
            new Buildings.Look(Paints.Pink.Shade(1.2f), Paints.Red, Paints.White, Paints.Teal), doorAt: 0f, rise: 0.8f);
        for (var i = 0; i < 6; i++)
            env.Paint(Box(new Vector3(7.4f - 0.45f, 2.05f, 0.4f - 1.25f + i * 0.5f), new Vector3(0.9f, 0.06f, 0.5f), i % 2 == 0 ? Paints.Red : Paints.White, 0));
        Buildings.House(env, "FlatsDoor", new Vector3(0.5f, 0, -6.6f), 0, new Vector3(6f, 3.2f, 4f),
            new Buildings.Look(Color.FromBytes(160, 200, 250), Paints.Navy, Paints.White, Paints.Orange), doorAt: -0.5f, rise: 0.6f);

        // A fountain, benches, a bus stop, an ice-cream cart and trees in planters.
        var fountain = new Vector3(-5f, 0, 0.6f);
        env.Solid(Cylinder(fountain, 1.3f, 0.45f, Paints.Stone, segments: 24));
        // The water rises to 0.3 + 0.16 = 0.46, just above the basin's 0.45, so it shows over the
        // stone. The column ends at 1.15, slightly inside the bowl that begins at 1.1.
        env.Paint(Cylinder(fountain + new Vector3(0, 0.3f, 0), 1.12f, 0.16f, Paints.SkyBlue, segments: 24),
            Cylinder(fountain + new Vector3(0, 0.45f, 0), 0.18f, 0.7f, Paints.Stone),
            Cylinder(fountain + new Vector3(0, 1.1f, 0), 0.5f, 0.12f, Paints.Stone, 0.55f),
            Ball(fountain + new Vector3(0, 1.35f, 0), 0.22f, Paints.SkyBlue.Shade(1.2f)),
            Ball(fountain + new Vector3(0, 1.6f, 0), 0.12f, Paints.SkyBlue.Shade(1.3f)));
        env.Seat("BusStopBench", PropMeshes.Bench(1.6f, Paints.Red, Paints.DarkGrey).Placed(new Vector3(-1.6f, 0, road - 2.5f), 180),
            new Vector3(-1.6f, PropMeshes.BenchSeat, road - 2.5f), 180);
        env.Paint(BusShelter(new Vector3(-1.6f, 0, road - 2.5f)));
        // Follows the shelter's glass, which stands 0.5 behind the bench position: road - 2.5 +
        // 0.5 = road - 2.0. Bench, shelter and box therefore have to move together.
        env.Block(new Vector3(-1.6f, 1.1f, road - 2.0f), new Vector3(2.2f, 2.2f, 0.1f));
        env.Seat("ParkBench", PropMeshes.Bench(1.6f, Paints.Wood, Paints.Ink).Placed(new Vector3(-4.8f, 0, -2.6f), 60),
            new Vector3(-4.8f, PropMeshes.BenchSeat, -2.6f), 60);
        env.Phone(new Vector3(-1.3f, PropMeshes.BenchSeat + PropMeshes.PhoneSize.Y / 2, road - 2.45f), 10);
        env.Pickable("Ball", PropMeshes.ToyBall(Paints.Orange, Paints.Ink), new Vector3(2.2f, 0.14f, 2.6f));
        env.Solid(IceCreamCart().Placed(new Vector3(3.9f, 0, 2.6f), -30));
        foreach (var at in new[] { new Vector3(-7.5f, 0, 3.6f), new Vector3(3.6f, 0, -4.6f), new Vector3(5.2f, 0, -2.4f), new Vector3(-7.8f, 0, -3.8f) })
        {
            env.Solid(Cylinder(at, 0.55f, 0.45f, Paints.Terracotta, 0.6f));
            // Raising the tree by 0.4 starts its trunk just below the planter's 0.45 rim.
            env.Paint(OutdoorMeshes.Tree(0.9f, Paints.Green).Placed(at + new Vector3(0, 0.4f, 0)));
        }
        foreach (var at in new[] { new Vector3(-8f, 0, road - 2.2f), new Vector3(8f, 0, road - 2.2f), new Vector3(-3.4f, 0, -4.8f) })
            Outdoors.StreetLamp(env, at, Paints.DarkGrey);
        env.Solid(Hydrant().Placed(new Vector3(5.6f, 0, road - 2.3f)));

        // Tower blocks all round the square.
        Color[] blocks = [Color.FromBytes(250, 190, 120), Color.FromBytes(160, 210, 240), Color.FromBytes(240, 160, 170), Color.FromBytes(180, 220, 160), Color.FromBytes(210, 190, 240)];
        // Multiplication and remainder go left to right, so i * 7 % 5 gives 0, 2, 4, 1, 3 and
        // heights of 4, 6.6, 9.2, 5.3 and 7.9. Neighbours thus differ in height without random
        // numbers, and the result for a given i stays the same.
        Vector3 BlockSize(int i) => new(2.8f, 4 + i * 7 % 5 * 1.3f, 2.8f);
        // Both callbacks ask BlockSize for the same i, which is what keeps the lit windows on the
        // walls of their own tower. Colours repeat every five as the heights do, so a given colour
        // goes with one height.
        Outdoors.Edge(env, new Vector2(22, 22), i => Buildings.Block(Vector3.Zero, BlockSize(i), blocks[i % blocks.Length], Color.FromBytes(255, 245, 200)), 3.2f,
            i => Buildings.LitWindows(Vector3.Zero, BlockSize(i)));

        env.SpawnRows(new Vector3(0, 0, 0.2f));
        env.Tour(
            (0f, new Vector3(2.2f, 2.6f, 5f), new Vector3(0, 0.8f, 0.2f)),
            (4f, new Vector3(4.4f, 2.8f, 3.6f), new Vector3(-0.2f, 0.8f, 0.2f)),
            (8f, new Vector3(3.5f, 2.4f, -4.5f), new Vector3(-4f, 1f, 1f)),
            (12f, new Vector3(0, 2.3f, -4.1f), new Vector3(0, 0.8f, 1.8f)));
        return env.Finish();
    }

    /// <summary>
    /// Stands on the origin and faces -Z. The case's front is at z = -0.125 and the lamps are
    /// centred at -0.13, so about half of each ball stands out. Layout repeats the green lamp's
    /// position for its glow.
    /// </summary>
    private static MeshData TrafficLight() => Join(
        Cylinder(Vector3.Zero, 0.06f, 2.2f, Paints.DarkGrey, segments: 10),
        Box(new Vector3(0, 2.2f, 0), new Vector3(0.32f, 0.8f, 0.25f), Paints.Ink, 0.05f),
        Ball(new Vector3(0, 2.45f, -0.13f), 0.09f, Paints.Red, 10, 6),
        Ball(new Vector3(0, 2.2f, -0.13f), 0.09f, Paints.Yellow, 10, 6),
        Ball(new Vector3(0, 1.95f, -0.13f), 0.09f, Paints.Green.Shade(1.2f), 10, 6));

    // A glass shelter behind and over a bench facing -Z.
    private static MeshData BusShelter(Vector3 at) => Join(
        Box(at + new Vector3(0, 2.15f, 0.2f), new Vector3(2.3f, 0.08f, 1.0f), Paints.Red, 0.02f),
        Box(at + new Vector3(-1.1f, 1.05f, 0.5f), new Vector3(0.07f, 2.1f, 0.07f), Paints.DarkGrey, 0.01f),
        Box(at + new Vector3(1.1f, 1.05f, 0.5f), new Vector3(0.07f, 2.1f, 0.07f), Paints.DarkGrey, 0.01f),
        Quad(at + new Vector3(0, 1.3f, 0.5f), new Vector2(2.1f, 1.4f), -Vector3.UnitZ, Paints.SkyBlue.Shade(1.2f)),
        Box(at + new Vector3(1.3f, 1.8f, 0.5f), new Vector3(0.05f, 0.5f, 0.5f), Paints.Green, 0.01f));

    /// <summary>
    /// The wheels sit on the +Z side, at 0.38 against the body's face at 0.35, and touch the ground
    /// because 0.25 - 0.2 - 0.05 = 0. The small cone is turned by 180 degrees to point down under
    /// its scoop.
    /// </summary>
    private static MeshData IceCreamCart() => Join(
        Box(new Vector3(0, 0.55f, 0), new Vector3(1.2f, 0.6f, 0.7f), Paints.White, 0.06f),
        Box(new Vector3(0, 0.55f, 0.36f), new Vector3(1.0f, 0.2f, 0.02f), Paints.Pink, 0.01f),
        Ring(new Vector3(-0.45f, 0.25f, 0.38f), 0.2f, 0.05f, Paints.Ink, 16),
        Ring(new Vector3(0.45f, 0.25f, 0.38f), 0.2f, 0.05f, Paints.Ink, 16),
        Cylinder(new Vector3(0, 0.85f, 0), 0.03f, 0.9f, Paints.Grey),
        Cone(new Vector3(0, 1.7f, 0), 0.9f, 0.35f, Paints.Pink, 16),
        MeshBuilder.Cone(0.06f, 0.14f, 10).Rotated(new Vector3(180, 0, 0)).Translated(new Vector3(0.3f, 0.93f, 0)).Tinted(Paints.LightWood),
        Ball(new Vector3(0.3f, 1.04f, 0), 0.08f, Paints.Pink.Shade(1.2f)));

    /// <summary>
    /// The gold cylinder is turned to lie along x. At 0.36 long against a barrel 0.28 wide, it
    /// sticks out 0.04 on either side as two nozzles.
    /// </summary>
    private static MeshData Hydrant() => Join(
        Cylinder(Vector3.Zero, 0.14f, 0.5f, Paints.Red),
        Ball(new Vector3(0, 0.5f, 0), 0.14f, Paints.Red),
        MeshBuilder.Cylinder(0.06f, 0.06f, 0.36f, 10).Rotated(new Vector3(0, 0, 90)).Translated(new Vector3(0, 0.3f, 0)).Tinted(Paints.Gold));
}
