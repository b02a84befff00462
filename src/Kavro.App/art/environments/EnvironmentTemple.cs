/*
 * Builds the layout of a temple courtyard in world coordinates around the origin. Layout passes
 * one EnvironmentBuilder through ground, paving, shrine, props, buildings, border, spawn rows and
 * tour, and Finish turns what was gathered into the blueprint, so it has to come last. Shrine adds
 * to that same builder, while Diya and Lotus only return meshes for the caller to hand over.
 * EnvironmentTemplates runs Layout lazily and reuses its blueprint for later instances, so nothing
 * here should depend on a single instance.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A temple courtyard: a shrine with a tall curved tower, a saffron flag and a pillared
/// porch hung with marigolds and bells, oil lamps along the path, a lotus pond, a sacred tree
/// on its platform, a tulsi planter and stone benches.</summary>
public static class EnvironmentTemple
{
    /// <summary>
    /// Also the lookup key and the end of the resource path in EnvironmentTemplates
    /// ("Envirments/Temple"), so renaming it moves the template.
    /// </summary>
    public const string Name = "Temple";
    private static readonly Color Saffron = Color.FromBytes(255, 140, 30);

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Outdoors.Ground(env, Color.FromBytes(120, 175, 90), Color.FromBytes(255, 236, 210), Color.FromBytes(110, 170, 240), Color.FromBytes(120, 170, 100));
        // The paved courtyard.
        env.Underlay(StaticGeometry.Layer.Ground, Quad(new Vector3(0, 0.005f, 1), new Vector2(18, 18), Vector3.UnitY, Color.FromBytes(180, 146, 110)));
        // Nine by nine slabs on a 2-unit grid, reaching x -9 to 9 and z -8 to 10 like the paving
        // under them. Each is 1.96 wide, so 0.04 of the darker paving shows as a joint, and lies
        // 0.005 higher so the two surfaces don't flicker.
        for (var x = -9; x < 9; x += 2)
            for (var z = -8; z < 10; z += 2)
                env.Underlay(StaticGeometry.Layer.Floor, Quad(new Vector3(x + 1, 0.01f, z + 1), new Vector2(1.96f, 1.96f), Vector3.UnitY, ((x + z) / 2 & 1) == 0 ? Color.FromBytes(204, 164, 122) : Color.FromBytes(190, 150, 110)));

        Shrine(env, new Vector3(0, 0, 8.2f));

        // Lamps along the path to the shrine, a tulsi planter before it.
        for (var i = 0; i < 4; i++)
            foreach (var x in new[] { -1.3f, 1.3f })
            {
                var diya = new Vector3(x, 0, 1.6f + i * 1.1f);
                env.Paint(Diya(diya));
                // The lit flame starts 0.005 lower and is wider and taller than the daytime one in
                // Diya, so it encloses it instead of sharing its surface.
                env.NightLamp(Cone(diya + new Vector3(0, 0.055f, 0), 0.045f, 0.14f, NightMeshes.LampLight, 8), diya, 0.8f);
            }
        var tulsi = new Vector3(0, 0, 3.3f);
        // The slab spans 0.69 to 0.75 and so sinks 0.01 into the box, leaving no gap; the bush is
        // rooted inside the slab.
        env.Solid(Join(Box(tulsi + new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f), Paints.Terracotta, 0.04f),
            Box(tulsi + new Vector3(0, 0.72f, 0), new Vector3(0.8f, 0.06f, 0.8f), Paints.White, 0.02f)));
        env.Paint(OutdoorMeshes.Bush(0.8f, Paints.DarkGreen).Placed(tulsi + new Vector3(0, 0.72f, 0)));

        // The sacred tree on its round platform, and stone benches to sit on.
        var tree = new Vector3(-6f, 0, 4f);
        env.Solid(Cylinder(tree, 1.6f, 0.45f, Paints.Stone, segments: 24));
        // The tree stands at 0.45, the platform's height. The red band is turned at the origin
        // before it is moved to the trunk; turning it afterwards would swing it away.
        env.Paint(OutdoorMeshes.Tree(2.0f, Paints.DarkGreen.Shade(1.15f)).Placed(tree + new Vector3(0, 0.45f, 0), 30),
            Ring(Vector3.Zero, 0.32f, 0.04f, Paints.Red).Rotated(new Vector3(90, 0, 0)).Translated(tree + new Vector3(0, 1.2f, 0)));
        // The mesh and the sitting point repeat the same position and yaw, so change them
        // together. Yaw 90 looks along +X and -90 along -X, which makes the benches face each
        // other across the path.
        env.Seat("StoneBench1", PropMeshes.Bench(1.6f, Paints.Stone.Shade(0.95f), Paints.Stone.Shade(0.8f), back: false).Placed(new Vector3(-3.8f, 0, 0.6f), 90),
            new Vector3(-3.8f, PropMeshes.BenchSeat, 0.6f), 90);
        env.Seat("StoneBench2", PropMeshes.Bench(1.6f, Paints.Stone.Shade(0.95f), Paints.Stone.Shade(0.8f), back: false).Placed(new Vector3(3.8f, 0, 0.6f), -90),
            new Vector3(3.8f, PropMeshes.BenchSeat, 0.6f), -90);
        // Lies on StoneBench1: half the phone's height is added because it is placed by its
        // centre. Moving that bench means moving this too.
        env.Phone(new Vector3(-3.8f, PropMeshes.BenchSeat + PropMeshes.PhoneSize.Y / 2, 0.3f), 80);
        env.Pickable("Kalash", Join(PropMeshes.Pot(Paints.Gold), Ball(new Vector3(0, 0.16f, 0), 0.06f, Paints.Orange)), new Vector3(1.6f, 0.13f, 2.2f));

        // A lotus pond on the right, the priest's house beside it (its door closes at yaw 270) and a store behind (yaw 0).
        var pond = new Vector3(4.6f, 0, 5.2f);
        env.Solid(Cylinder(pond, 1.6f, 0.3f, Paints.Stone, segments: 28));
        // The water spans 0.2 to 0.32, just above the stone's top at 0.3, and its smaller radius
        // leaves a 0.18 rim.
        env.Paint(Cylinder(pond + new Vector3(0, 0.2f, 0), 1.42f, 0.12f, Color.FromBytes(90, 170, 220), segments: 28));
        for (var i = 0; i < 4; i++)
        {
            // Steps of 1.7 radians scatter the pads unevenly. The farthest reaches about 0.8 +
            // 0.22 = 1.02 from the centre, inside the water's 1.42.
            var a = i * 1.7f;
            var at = pond + new Vector3(MathF.Cos(a) * 0.8f, 0.33f, MathF.Sin(a) * 0.7f);
            env.Paint(Cylinder(at, 0.22f, 0.02f, Paints.Green), Lotus(at + new Vector3(0, 0.02f, 0)));
        }
        Buildings.House(env, "PriestHouseDoor", new Vector3(7.6f, 0, -0.4f), 270, new Vector3(4.4f, 2.5f, 3.6f),
            new Buildings.Look(Paints.Cream, Paints.Terracotta, Saffron, Paints.DarkWood), rise: 1f);
        Buildings.House(env, "StoreDoor", new Vector3(0f, 0, -6.8f), 0, new Vector3(5f, 2.4f, 3.4f),
            new Buildings.Look(Color.FromBytes(245, 200, 150), Paints.Terracotta, Paints.White, Paints.Red), doorAt: 0.5f, rise: 1f);
        // Pieces 0, 4, 8 are bushes, odd numbers dark trees and the remaining even ones green
        // trees; piece 5 is a dark tree of size 1.3 + 2 * 0.2 = 1.7.
        Outdoors.Edge(env, new Vector2(22, 22), i => i % 4 == 0 ? OutdoorMeshes.Bush(1.4f, Paints.DarkGreen.Shade(1.1f)) : OutdoorMeshes.Tree(1.3f + i % 3 * 0.2f, i % 2 == 0 ? Paints.Green : Paints.DarkGreen.Shade(1.2f)));

        env.SpawnRows(new Vector3(0, 0, -0.6f));
        env.Tour(
            (0f, new Vector3(-3.2f, 2.8f, 4.2f), new Vector3(0, 1f, -0.6f)),
            (4f, new Vector3(5f, 3.6f, 3.2f), new Vector3(-0.5f, 1.2f, 0)),
            (8f, new Vector3(4f, 3.4f, -3.5f), new Vector3(0, 2f, 6f)),
            (12f, new Vector3(0, 2.3f, -4.9f), new Vector3(0, 1.1f, 1.6f)));
        return env.Finish();
    }

    // The shrine: steps, a cella with a dark doorway, a curved tower of stacked tiers with a
    // kalash on top and a flag, and a porch on four pillars facing -Z.
    private static void Shrine(EnvironmentBuilder env, Vector3 at)
    {
        var sand = Paints.Sandstone;
        // Two plinths of 0.3 each put the shrine's floor at 0.6, the height from which the cella
        // and porch are measured.
        env.Solid(Box(at + new Vector3(0, 0.15f, 0), new Vector3(6f, 0.3f, 5.2f), sand.Shade(0.85f), 0),
            Box(at + new Vector3(0, 0.45f, 0.2f), new Vector3(5.2f, 0.3f, 4.4f), sand.Shade(0.92f), 0));
        env.Paint(Box(at + new Vector3(0, 0.225f, -2.75f), new Vector3(1.8f, 0.15f, 0.35f), sand.Shade(0.9f), 0),
            Box(at + new Vector3(0, 0.075f, -2.95f), new Vector3(1.8f, 0.15f, 0.35f), sand.Shade(0.95f), 0));
        var cella = at + new Vector3(0, 0.6f, 0.9f);
        env.Solid(Box(cella + new Vector3(0, 1.2f, 0), new Vector3(2.6f, 2.4f, 2.4f), sand, 0.05f));
        // The cella's front face is at z -1.2; the doorway, the night glow and the lintel each
        // stand slightly farther out, so none is hidden by the one behind.
        env.Paint(Box(cella + new Vector3(0, 0.75f, -1.21f), new Vector3(0.9f, 1.5f, 0.02f), Color.FromBytes(80, 40, 30), 0),
            Box(cella + new Vector3(0, 1.6f, -1.22f), new Vector3(1.1f, 0.12f, 0.04f), Saffron, 0));
        // At night the lamps inside light the shrine's doorway.
        env.Glow(Quad(cella + new Vector3(0, 0.75f, -1.225f), new Vector2(0.84f, 1.44f), -Vector3.UnitZ, NightMeshes.WindowLight));
        // The tower: tiers narrowing upwards, then a ribbed cap and a golden pot.
        var y = 2.4f;
        // Each tier rises by only 0.85 of its height, overlapping the last by 0.0825. Widths fall
        // from 2.5 to 0.9 and y ends at 5.205, from which the cap, pot, pole and flag are placed.
        for (var i = 0; i < 6; i++)
        {
            var w = 2.5f - i * 0.32f;
            var h = 0.55f;
            env.Paint(Box(cella + new Vector3(0, y + h / 2, 0), new Vector3(w, h, w), i % 2 == 0 ? sand.Shade(1.05f) : sand.Shade(0.93f), 0.12f));
            y += h * 0.85f;
        }
        env.Paint(Blob(cella + new Vector3(0, y + 0.2f, 0), new Vector3(0.55f, 0.35f, 0.55f), sand.Shade(1.1f), 16, 8),
            PropMeshes.Pot(Paints.Gold, 0.5f).Translated(cella + new Vector3(0, y + 0.75f, 0)),
            Cylinder(cella + new Vector3(0.1f, y + 0.5f, 0), 0.025f, 1.6f, Paints.DarkWood, segments: 6),
            Flat([new Vector2(0, 0), new Vector2(0.9f, -0.25f), new Vector2(0, -0.5f)], 0.02f, cella + new Vector3(0.12f, y + 2.05f, 0), Saffron));
        // The porch: four pillars, a flat roof with a small dome, garlands and bells.
        var porch = at + new Vector3(0, 0.6f, -1.3f);
        // The middle gap is 1.4 against 1.2 at the sides, keeping the way from the steps to the
        // doorway open.
        foreach (var x in new[] { -1.9f, -0.7f, 0.7f, 1.9f })
        {
            env.Solid(Join(Cylinder(porch + new Vector3(x, 0, -0.8f), 0.16f, 2.0f, Paints.Cream, segments: 10),
                Box(porch + new Vector3(x, 0.1f, -0.8f), new Vector3(0.42f, 0.2f, 0.42f), sand.Shade(0.9f), 0.02f)));
        }
        env.Paint(Box(porch + new Vector3(0, 2.1f, -0.2f), new Vector3(4.6f, 0.24f, 2.0f), sand.Shade(1.05f), 0.04f),
            Blob(porch + new Vector3(0, 2.25f, -0.2f), new Vector3(0.7f, 0.5f, 0.7f), sand.Shade(1.12f), 14, 8),
            PropMeshes.Pot(Paints.Gold, 0.3f).Translated(porch + new Vector3(0, 2.9f, -0.2f)));
        for (var i = 0; i < 3; i++)
        {
            var (x0, x1) = (-1.9f + i * 1.27f, -1.9f + (i + 1) * 1.27f);
            for (var k = 0; k <= 8; k++)
            {
                var t = k / 8f;
                // Zero at both ends and 0.3 at k = 4, so the string dips from 1.9 to 1.6.
                // Neighbouring strings share an end point, where both beads are saffron because 0
                // and 8 are even.
                var sag = 0.3f * MathF.Sin(t * MathF.PI);
                env.Paint(Ball(porch + new Vector3(x0 + (x1 - x0) * t, 1.9f - sag, -0.95f), 0.07f, k % 2 == 0 ? Saffron : Paints.Yellow, 8, 5));
            }
            // The cord runs from 1.6, just inside the bell's tip at 1.61, up to the roof's
            // underside at 1.98.
            env.Paint(Cone(porch + new Vector3((x0 + x1) / 2, 1.45f, -0.95f), 0.1f, 0.16f, Paints.Gold, 10),
                Cylinder(porch + new Vector3((x0 + x1) / 2, 1.6f, -0.95f), 0.008f, 0.38f, Paints.Gold, segments: 4));
        }
    }

    private static MeshData Diya(Vector3 at) => Join(
        Cylinder(at, 0.09f, 0.06f, Paints.Terracotta, 0.14f, 10),
        Cone(at + new Vector3(0, 0.06f, 0), 0.035f, 0.12f, Paints.Yellow.Shade(1.4f), 8));

    /// <summary>
    /// Each petal is tilted and turned at the origin, then pushed 0.05 outwards along its own yaw:
    /// i * 60 degrees and i * π / 3 are the same angle, so both must change if the petal count
    /// does.
    /// </summary>
    private static MeshData Lotus(Vector3 at) => Join(
        Join(Enumerable.Range(0, 6).Select(i => Blob(Vector3.Zero, new Vector3(0.05f, 0.1f, 0.025f), Paints.Pink, 8, 5)
            .Rotated(new Vector3(30, i * 60, 0)).Translated(at + new Vector3(MathF.Sin(i * MathF.PI / 3) * 0.05f, 0.08f, MathF.Cos(i * MathF.PI / 3) * 0.05f)))),
        Ball(at + new Vector3(0, 0.06f, 0), 0.04f, Paints.Yellow, 8, 5));
}
