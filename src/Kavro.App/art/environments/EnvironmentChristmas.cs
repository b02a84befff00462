/*
 * Builds the snowy square as one pass over an EnvironmentBuilder: Layout adds ground, props,
 * houses, the ring of firs, spawn rows and camera tour, and then returns the Blueprint that Finish
 * gives back. CandyCane and Wreath only build meshes and leave placing them to the caller or to
 * their own arguments. Positions are world coordinates with y up and the ground at 0, and props
 * are laid out around a middle close to the origin. Many offsets are tied to another object's
 * position or size by hand, so moving one prop often means moving its partners too.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A snowy village square: a big decorated Christmas tree with presents, a snowman, a
/// sled, candy canes, two snow-roofed cottages, lamps and snowy firs all round.</summary>
public static class EnvironmentChristmas
{
    public const string Name = "Christmas";

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Outdoors.Ground(env, Color.FromBytes(222, 232, 246), Color.FromBytes(236, 226, 250), Color.FromBytes(130, 175, 235), Color.FromBytes(205, 220, 240));

        // The tree, hung with baubles and crowned with a star.
        var tree = new Vector3(0, 0, 6.5f);
        env.Solid(Cylinder(tree, 0.7f, 0.4f, Paints.Red, 0.6f));
        env.Paint(OutdoorMeshes.Pine(2.1f, Paints.DarkGreen).Placed(tree + new Vector3(0, 0.3f, 0)));
        // The pine is painted, so it gets a separate box: centre height 1.5 and height 3 make it
        // run from the ground to y = 3, reaching 1.3 out from the trunk. Move or scale the tree
        // and this box has to follow.
        env.Block(tree + new Vector3(0, 1.5f, 0), new Vector3(2.6f, 3f, 2.6f));
        Color[] baubles = [Paints.Red, Paints.Gold, Paints.Blue, Paints.Pink, Paints.Purple, Paints.White];
        // n keeps counting across tiers instead of restarting, so the colours run on: the first
        // tier uses 0 to 8, and the second starts at 9 % 6 = 3, pink.
        var n = 0;
        for (var tier = 0; tier < 3; tier++)
        {
            // The 2.1 and 0.3 repeat the pine's scale and lift above, so the baubles stay on its
            // branches. Heights come out as 1.14, 2.295 and 3.45, and radii as 1.785, 1.365 and
            // 0.945.
            var y = (0.4f + tier * 0.55f) * 2.1f + 0.3f;
            var r = (0.85f - tier * 0.2f) * 2.1f;
            // The tiers hold 9, 7 and 5 baubles. The same count divides the full circle below, so
            // both expressions must change together or the spacing breaks.
            for (var i = 0; i < 9 - tier * 2; i++, n++)
            {
                var a = i * MathF.Tau / (9 - tier * 2) + tier * 0.4f;
                env.Paint(Ball(tree + new Vector3(MathF.Cos(a) * r * 0.92f, y + 0.12f, MathF.Sin(a) * r * 0.92f), 0.12f, baubles[n % baubles.Length], 10, 6));
            }
        }
        env.Paint(Flat(Star(0.45f, 0.2f), 0.12f, tree + new Vector3(0, 5.95f, 0), Paints.Yellow));
        Color[] papers = [Paints.Red, Paints.Blue, Paints.Green, Paints.Purple, Paints.Pink];
        for (var i = 0; i < 5; i++)
        {
            // Fans the presents out on the tree's -Z side, towards the middle of the square. For i
            // = 2 the angle is -90 degrees, giving z = 6.5 - 1.7 = 4.8; the others spread up to
            // 1.1 radians to either side.
            var a = -MathF.PI / 2 + (i - 2) * 0.55f;
            var at = tree + new Vector3(MathF.Cos(a) * 1.7f, 0, MathF.Sin(a) * 1.7f);
            var size = 0.3f + i % 3 * 0.08f;
            // The loop count equals the number of papers, since papers[i] is read without
            // wrapping. The second colour sits two places on, so it differs from the first, and
            // half the size as height rests the box on the ground.
            env.Solid(PropMeshes.Present(papers[i], papers[(i + 2) % papers.Length].Shade(1.4f), size).Placed(at + new Vector3(0, size / 2, 0), i * 25));
        }
        env.Pickable("Present", PropMeshes.Present(Paints.Red, Paints.Gold), new Vector3(-1.6f, 0.13f, 2.4f), 20);

        // A snowman with a carrot nose, a top hat and a scarf.
        var snowman = new Vector3(-4.2f, 0, 3.6f);
        // The balls overlap so that no gap shows: the lowest ends at 0.87 while the next begins at
        // 0.67, and the head begins at 1.21, below the middle ball's top at 1.33.
        env.Solid(Join(
            Ball(snowman + new Vector3(0, 0.42f, 0), 0.45f, Paints.White, 18, 10),
            Ball(snowman + new Vector3(0, 1.0f, 0), 0.33f, Paints.White, 18, 10),
            Ball(snowman + new Vector3(0, 1.45f, 0), 0.24f, Paints.White, 18, 10)));
        // The face looks towards -Z. The cone is turned 90 degrees to lie along z, the eyes sit
        // almost on the head's 0.24 radius, and the red hat band is 0.005 wider than the hat so
        // that it isn't hidden inside it.
        env.Paint(
            MeshBuilder.Cone(0.045f, 0.22f, 10).Rotated(new Vector3(90, 0, 0)).Translated(snowman + new Vector3(0, 1.45f, -0.33f)).Tinted(Paints.Orange),
            Ball(snowman + new Vector3(-0.08f, 1.52f, -0.21f), 0.03f, Paints.Ink),
            Ball(snowman + new Vector3(0.08f, 1.52f, -0.21f), 0.03f, Paints.Ink),
            Cylinder(snowman + new Vector3(0, 1.62f, 0), 0.24f, 0.03f, Paints.Ink),
            Cylinder(snowman + new Vector3(0, 1.64f, 0), 0.15f, 0.26f, Paints.Ink),
            Cylinder(snowman + new Vector3(0, 1.66f, 0), 0.155f, 0.05f, Paints.Red),
            MeshBuilder.Torus(0.22f, 0.06f, 8, 20).Rotated(new Vector3(90, 0, 0)).Translated(snowman + new Vector3(0, 1.24f, 0)).Tinted(Paints.Red),
            Ball(snowman + new Vector3(0, 1.05f, -0.32f), 0.035f, Paints.Ink),
            Ball(snowman + new Vector3(0, 0.9f, -0.31f), 0.035f, Paints.Ink));

        // A sled full of presents, and candy canes along the square.
        var sled = new Vector3(4.2f, 0, 4.2f);
        env.Solid(Join(
            Box(sled + new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.3f, 1.4f), Paints.Red, 0.06f),
            Rod(sled + new Vector3(-0.4f, 0.06f, -0.8f), sled + new Vector3(-0.4f, 0.06f, 0.75f), 0.04f, Paints.Gold),
            Rod(sled + new Vector3(0.4f, 0.06f, -0.8f), sled + new Vector3(0.4f, 0.06f, 0.75f), 0.04f, Paints.Gold),
            Rod(sled + new Vector3(-0.4f, 0.06f, 0.75f), sled + new Vector3(-0.4f, 0.35f, 0.9f), 0.04f, Paints.Gold),
            Rod(sled + new Vector3(0.4f, 0.06f, 0.75f), sled + new Vector3(0.4f, 0.35f, 0.9f), 0.04f, Paints.Gold)));
        // The sled's box ends at 0.35 + 0.15 = 0.5, so each present's height is 0.5 plus half its
        // size: 0.66 for 0.32 and 0.63 for 0.26.
        env.Paint(PropMeshes.Present(Paints.Green, Paints.Yellow, 0.32f).Placed(sled + new Vector3(-0.15f, 0.66f, -0.2f), 10),
            PropMeshes.Present(Paints.Blue, Paints.White, 0.26f).Placed(sled + new Vector3(0.18f, 0.63f, 0.3f), -15));
        foreach (var x in new[] { -2.6f, 2.6f })
            foreach (var z in new[] { -2.8f, 1.2f })
                env.Solid(CandyCane().Placed(new Vector3(x, 0, z), x > 0 ? 180 : 0));

        // Cottages: one behind the square (its door closes at yaw 0), one on its right (yaw 270).
        Buildings.House(env, "CottageDoor", new Vector3(-0.5f, 0, -6.2f), 0, new Vector3(5.2f, 2.5f, 4f),
            new Buildings.Look(Paints.Wood, Paints.Snow, Paints.DarkWood, Paints.Red), doorAt: 0.4f);
        Buildings.House(env, "ShopDoor", new Vector3(7.5f, 0, 0.6f), 270, new Vector3(4.6f, 2.4f, 4f),
            new Buildings.Look(Color.FromBytes(250, 215, 200), Paints.Snow, Paints.Red, Paints.Green), doorAt: -0.3f);
        // Hangs at the cottage door: x is the house's -0.5 plus its doorAt of 0.4, and z is 0.05
        // in front of the house position. Change the house and these numbers must change as well.
        env.Paint(Wreath(new Vector3(-0.1f, 1.95f, -6.15f), 0));

        // Benches facing the tree, lamps, and soft snow heaps.
        env.Seat("BenchLeft", PropMeshes.Bench(1.6f, Paints.Wood, Paints.Ink).Placed(new Vector3(-3.4f, 0, 0.2f), 20), new Vector3(-3.4f, PropMeshes.BenchSeat, 0.2f), 20);
        env.Seat("BenchRight", PropMeshes.Bench(1.6f, Paints.Wood, Paints.Ink).Placed(new Vector3(3.6f, 0, 0.4f), -20), new Vector3(3.6f, PropMeshes.BenchSeat, 0.4f), -20);
        env.Phone(new Vector3(-3.7f, PropMeshes.BenchSeat + PropMeshes.PhoneSize.Y / 2, 0.1f), 30);
        foreach (var at in new[] { new Vector3(-5.5f, 0, 6.5f), new Vector3(5.5f, 0, 6.8f), new Vector3(-5.8f, 0, -2.5f) })
            Outdoors.StreetLamp(env, at, Paints.Ink);
        for (var i = 0; i < 12; i++)
        {
            var a = i * 0.52f + 0.3f;
            // Twelve steps of 0.52 radians make almost a full turn. The remainders by 3 and 4 give
            // a different pair for each of the twelve heaps, so no two share the same radii, and a
            // centre at y = 0 leaves the lower halves buried.
            env.Paint(Blob(new Vector3(MathF.Cos(a) * (8.5f + i % 3), 0, MathF.Sin(a) * (8 + i % 4)), new Vector3(0.9f, 0.35f, 0.7f), Paints.White, 12, 6));
        }
        Outdoors.Edge(env, new Vector2(22, 22), i => OutdoorMeshes.Pine(1.2f + i % 3 * 0.25f, Paints.DarkGreen, Paints.Snow));

        env.SpawnRows(new Vector3(0, 0, 0.4f));
        env.Tour(
            (0f, new Vector3(-4.5f, 2.8f, 4.4f), new Vector3(0, 1f, 0.2f)),
            (4f, new Vector3(4.8f, 2.6f, 4f), new Vector3(0, 1.4f, 2f)),
            (8f, new Vector3(5.5f, 2.2f, -3f), new Vector3(-1f, 1f, 2f)),
            (12f, new Vector3(0, 2.3f, -4.3f), new Vector3(0, 0.9f, 1.8f)));
        return env.Finish();
    }

    // A red and white striped cane, its hook towards -X.
    private static MeshData CandyCane()
    {
        var parts = new List<MeshData>();
        // Eight pieces of 0.14 stack to 1.12, where the hook starts. The last piece, i = 7, is
        // white, so the red hook carries on the stripes.
        for (var i = 0; i < 8; i++)
            parts.Add(Rod(new Vector3(0, i * 0.14f, 0), new Vector3(0, (i + 1) * 0.14f, 0), 0.05f, i % 2 == 0 ? Paints.Red : Paints.White));
        // A half ring of radius 0.15 centred at x = -0.15 begins exactly over the shaft at x = 0
        // and comes down at x = -0.3.
        parts.Add(MeshBuilder.Torus(0.15f, 0.05f, 8, 14, MathF.PI).Translated(new Vector3(-0.15f, 1.12f, 0)).Tinted(Paints.Red));
        return Join(parts);
    }

    // A holly wreath on a door facing the given yaw.
    private static MeshData Wreath(Vector3 at, float yaw) => Join(
        Ring(Vector3.Zero, 0.16f, 0.06f, Paints.DarkGreen, 18),
        Ball(new Vector3(0, -0.17f, 0.05f), 0.04f, Paints.Red, 8, 5),
        Ball(new Vector3(0.05f, -0.15f, 0.06f), 0.03f, Paints.Red, 8, 5)).Placed(at, yaw);
}
