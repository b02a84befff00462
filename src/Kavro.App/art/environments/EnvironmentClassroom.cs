/*
 * Lays out a closed room, with the walls and doors coming from Rooms.Room and the furniture added
 * on top by Layout before Finish returns the blueprint. The room is centred on the origin, so half
 * of Size gives the wall positions: the board hangs on the +Z wall, the windows on the -X wall.
 * Chalk yields its strokes one by one for Layout to paint, Globe returns a joined mesh, and
 * Bunting paints straight into the builder. Items on desks take their height from the table they
 * stand on, so table heights and item heights belong together.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>A sunny classroom: a green chalkboard with ABC, the teacher's desk with a globe,
/// little desks and chairs, a bookshelf, windows and paper bunting.</summary>
public static class EnvironmentClassroom
{
    public const string Name = "Classroom";
    /// <summary>
    /// X is the width and Y the depth along z, so the walls stand at x = -5 and 5 and at z = -4.5
    /// and 4.5.
    /// </summary>
    private static readonly Vector2 Size = new(10, 9);
    private const float Height = 2.6f;

    public static Blueprint Layout()
    {
        var env = new EnvironmentBuilder(Name);
        Rooms.Room(env, Size, Height,
            new Rooms.Style(Paints.LightWood, Paints.Wood.Shade(1.1f), Color.FromBytes(255, 236, 170), Color.FromBytes(190, 232, 214), Paints.DarkWood),
            backDoor: (2.2f, Paints.Blue), rightDoor: (2.0f, Paints.Red));
        var front = Size.Y / 2;

        // The chalkboard with its frame, chalk tray and a few chalk drawings.
        var board = new Vector3(0.6f, 1.45f, front - 0.04f);
        // These layers step out from the wall towards the room: the green panel sits 0.02 before
        // the frame, which puts its face at board z - 0.05. The tray's top and the undersides of
        // the chalk sticks are both 0.695 below the board's centre, so the sticks rest on it.
        env.Paint(Box(board, new Vector3(4.3f, 1.4f, 0.06f), Paints.DarkWood, 0.02f),
            Box(board - new Vector3(0, 0, 0.02f), new Vector3(4.0f, 1.15f, 0.06f), Color.FromBytes(52, 110, 82), 0),
            Box(board + new Vector3(0, -0.72f, -0.08f), new Vector3(4.0f, 0.05f, 0.14f), Paints.DarkWood, 0.01f),
            Box(board + new Vector3(-0.8f, -0.68f, -0.1f), new Vector3(0.12f, 0.03f, 0.03f), Paints.White, 0.01f),
            Box(board + new Vector3(-0.5f, -0.68f, -0.1f), new Vector3(0.12f, 0.03f, 0.03f), Paints.Pink, 0.01f));
        // An offset of 0.055 puts the centre of the strokes just before the green face at 0.05.
        // Since they are 0.02 thick in radius, they stand out instead of vanishing into the board.
        env.Paint(Chalk(board - new Vector3(0, 0, 0.055f)));
        env.Paint(PropMeshes.Clock(0.24f, Paints.Red).Rotated(new Vector3(0, 180, 0)).Translated(new Vector3(3.6f, 2.05f, front - 0.04f)));
        Bunting(env, front - 0.08f);

        // The teacher's corner: desk with a globe and apple, a chair behind it facing the class.
        var desk = new Vector3(-2.6f, 0, 2.9f);
        env.Solid(PropMeshes.Table(new Vector2(1.5f, 0.75f), Paints.Wood, Paints.DarkWood).Placed(desk));
        // Heights start from TableHeight plus about half the object: the apple of radius 0.06 is
        // lifted by 0.06. The second book lies 0.05 above the first, so the two form a stack.
        env.Paint(Globe(desk + new Vector3(-0.45f, PropMeshes.TableHeight, 0)),
            Ball(desk + new Vector3(0.5f, PropMeshes.TableHeight + 0.06f, -0.1f), 0.06f, Paints.Red),
            Cylinder(desk + new Vector3(0.5f, PropMeshes.TableHeight + 0.11f, -0.1f), 0.008f, 0.05f, Paints.DarkWood),
            PropMeshes.Book(Paints.Purple).Placed(desk + new Vector3(0.05f, PropMeshes.TableHeight + 0.03f, 0.1f), 15),
            PropMeshes.Book(Paints.Orange).Placed(desk + new Vector3(0.05f, PropMeshes.TableHeight + 0.08f, 0.1f), -10));
        env.Phone(desk + new Vector3(0.3f, PropMeshes.TableHeight + PropMeshes.PhoneSize.Y / 2, 0.15f), 20);
        // The chair stands 0.75 nearer the board than the desk and is turned 180 degrees to look
        // at the class. The mesh and the sitting point repeat the same offset and yaw, and must
        // keep doing so.
        env.Seat("TeacherChair", PropMeshes.Chair(Paints.Red, Paints.DarkWood).Placed(desk + new Vector3(0, 0, 0.75f), 180), desk + new Vector3(0, 0, 0.75f), 180);

        // Pupils' desks down both sides, each with a chair facing the board.
        Color[] chairs = [Paints.Yellow, Paints.Blue, Paints.Green, Paints.Orange];
        // Counts desks across both loops, picking the chair colour and the name: Chair1 and Chair2
        // are at x = -3.6, Chair3 and Chair4 at x = 3.6. There are exactly four colours for the 2
        // x 2 places, so another desk needs another colour or the index runs out of range.
        var k = 0;
        foreach (var x in new[] { -3.6f, 3.6f })
            foreach (var z in new[] { -2.4f, 0.6f })
            {
                var at = new Vector3(x, 0, z);
                env.Solid(PropMeshes.Table(new Vector2(1.0f, 0.6f), Paints.LightWood, Paints.Grey, 0.5f).Placed(at));
                // The chair goes 0.65 behind the desk on the -Z side and keeps yaw 0, which faces
                // the board.
                env.Seat("Chair" + (k + 1), PropMeshes.Chair(chairs[k], Paints.Grey).Placed(at - new Vector3(0, 0, 0.65f)), at - new Vector3(0, 0, 0.65f), 0);
                k++;
            }
        // Rests on the desk of Chair4, at x = 3.6 and z = 0.6: 0.5 is the height given to the
        // pupils' tables and 0.025 lifts the book's centre above the top.
        env.Pickable("Book", PropMeshes.Book(Paints.Blue), new Vector3(3.6f, 0.5f + 0.025f, 0.65f), -12);

        // Bookshelf, plant and windows on the left; a reading rug at the front right.
        var left = -Size.X / 2;
        env.Solid(PropMeshes.Bookshelf(1.6f, 1.5f, Paints.Wood).Placed(new Vector3(left + 0.22f, 0, -3.0f), 90));
        env.Solid(PropMeshes.PottedPlant(Paints.Terracotta, 1.1f).Placed(new Vector3(left + 0.45f, 0, 3.9f)));
        var window = new Vector2(1.5f, 1.1f);
        foreach (var z in new[] { -0.6f, 2.0f })
        {
            env.Paint(PropMeshes.Window(window, Paints.White, Paints.SkyBlue).Placed(new Vector3(left, 1.45f, z), 90));
            // The night view uses the same size, position and yaw as the painted window, so that
            // it fills the same opening. Change one and the other must follow.
            env.Glow(NightMeshes.NightView(window).Placed(new Vector3(left, 1.45f, z), 90));
        }
        env.Paint(PropMeshes.Rug(1.2f, Paints.Teal, Paints.Yellow).Placed(new Vector3(2.8f, 0, 3.0f)));
        env.Solid(PropMeshes.ToyBall(Paints.Red, Paints.White, 0.22f).Placed(new Vector3(3.3f, 0.22f, 3.4f)));

        // Pictures the class drew, on the back and right walls.
        var back = -Size.Y / 2;
        Color[] skies = [Paints.SkyBlue, Paints.Pink, Paints.Yellow.Shade(1.3f)];
        for (var i = 0; i < 3; i++)
            env.Paint(PropMeshes.Picture(new Vector2(0.7f, 0.55f), chairs[i], skies[i], Paints.Green).Placed(new Vector3(0.9f + i * 1.1f, 1.55f, back)));
        env.Paint(PropMeshes.Picture(new Vector2(1.2f, 0.8f), Paints.Gold, Paints.SkyBlue, Paints.Green).Placed(new Vector3(Size.X / 2, 1.5f, 1.8f), -90));

        env.SpawnRows(new Vector3(0, 0, -0.4f));
        env.Tour(
            (0f, new Vector3(-3.4f, 2.2f, 3.6f), new Vector3(0, 0.9f, -0.8f)),
            (4f, new Vector3(3.6f, 1.6f, 3.6f), new Vector3(-1.5f, 0.8f, -1f)),
            (8f, new Vector3(4.2f, 1.9f, -3.6f), new Vector3(-2f, 0.9f, 3f)),
            (11f, new Vector3(0, 2.1f, -4.2f), new Vector3(0, 0.7f, 0)));
        return env.Finish();
    }

    // "A B C", a smiling sun and a star in chalk, on a board face looking towards -Z.
    private static IEnumerable<MeshData> Chalk(Vector3 face)
    {
        const float r = 0.02f;
        var white = Paints.White;
        Vector3 P(float x, float y) => face + new Vector3(x, y, 0);
        // A
        yield return Rod(P(-1.55f, -0.3f), P(-1.4f, 0.25f), r, white);
        yield return Rod(P(-1.4f, 0.25f), P(-1.25f, -0.3f), r, white);
        yield return Rod(P(-1.5f, -0.08f), P(-1.3f, -0.08f), r, white);
        // B
        yield return Rod(P(-1.05f, -0.3f), P(-1.05f, 0.25f), r, white);
        // Each bowl of the B is a half ring turned by -90 degrees to bulge towards +X. With radii
        // 0.13 and 0.14 centred at 0.12 and -0.16, they cover 0.25 down to -0.3, the full length
        // of the upright.
        yield return MeshBuilder.Torus(0.13f, r, 6, 14, MathF.PI).Rotated(new Vector3(0, 0, -90)).Translated(P(-1.05f, 0.12f)).Tinted(white);
        yield return MeshBuilder.Torus(0.14f, r, 6, 14, MathF.PI).Rotated(new Vector3(0, 0, -90)).Translated(P(-1.05f, -0.16f)).Tinted(white);
        // C
        yield return MeshBuilder.Torus(0.25f, r, 6, 18, MathF.PI * 1.4f).Rotated(new Vector3(0, 0, 54)).Translated(P(-0.5f, -0.02f)).Tinted(white);
        // A sun with rays and a smile.
        var sun = P(0.55f, 0.05f);
        yield return Ring(sun, 0.2f, r, Paints.Yellow);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            // Eight rays, 45 degrees apart, start at 0.27, leaving a small gap outside the ring,
            // whose outer edge is at 0.22.
            yield return Rod(sun + d * 0.27f, sun + d * 0.38f, r, Paints.Yellow);
        }
        // The half ring starts as an upward arch, and the 180 degree turn makes it a smile.
        yield return MeshBuilder.Torus(0.1f, r * 0.8f, 6, 12, MathF.PI).Rotated(new Vector3(0, 0, 180)).Translated(sun + new Vector3(0, -0.02f, 0)).Tinted(Paints.Yellow);
        yield return Ball(sun + new Vector3(-0.07f, 0.06f, 0), 0.025f, Paints.Yellow);
        yield return Ball(sun + new Vector3(0.07f, 0.06f, 0), 0.025f, Paints.Yellow);
        yield return Flat(Star(0.18f, 0.08f), 0.01f, P(1.35f, 0.05f), Paints.Pink);
    }

    /// <summary>
    /// The land patches are centred inside the 0.16 ball, so just their outer parts show. The gold
    /// ring is turned while still at the origin and moved afterwards; in the other order the turn
    /// would swing it away from the ball. Its radius of 0.19 clears the surface.
    /// </summary>
    private static MeshData Globe(Vector3 onTable) => Join(
        Cylinder(onTable, 0.09f, 0.03f, Paints.DarkWood),
        Cylinder(onTable + new Vector3(0, 0.03f, 0), 0.012f, 0.12f, Paints.Gold),
        Ball(onTable + new Vector3(0, 0.3f, 0), 0.16f, Paints.Blue, 18, 10),
        Blob(onTable + new Vector3(0.05f, 0.34f, 0.1f), new Vector3(0.07f, 0.08f, 0.06f), Paints.Green),
        Blob(onTable + new Vector3(-0.09f, 0.26f, 0.08f), new Vector3(0.06f, 0.07f, 0.05f), Paints.Green),
        Ring(Vector3.Zero, 0.19f, 0.012f, Paints.Gold).Rotated(new Vector3(0, 90, 0)).Translated(onTable + new Vector3(0, 0.3f, 0)));

    // Paper triangles on a string along the front wall.
    private static void Bunting(EnvironmentBuilder env, float z)
    {
        Color[] colours = [Paints.Red, Paints.Yellow, Paints.Blue, Paints.Green, Paints.Orange, Paints.Purple, Paints.Pink];
        Vector2[] flag = [new(-0.14f, 0), new(0.14f, 0), new(0, -0.3f)];
        for (var i = 0; i < 26; i++)
        {
            var x = -4.6f + i * 0.36f;
            // Splits the 26 flags into two swags of 13. The sag is 0 at the first flag of each and
            // deepest near the middle, where i % 13 = 6 gives about 0.119.
            var sag = 0.12f * MathF.Sin((i % 13) / 13f * MathF.PI);
            // Takes the corners in the order 0, 2, 1, which runs counter-clockwise in the x-y
            // plane, opposite to the array. Corner order can decide which side of a face is drawn,
            // so keep it when changing the flag shape.
            env.Paint(Flat([flag[0], flag[2], flag[1]], 0.01f, new Vector3(x, 2.42f - sag, z), colours[i % colours.Length]));
        }
    }
}
