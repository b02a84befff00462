/*
 * Builds furniture, fittings and hand-sized items as meshes coloured per vertex. Most methods
 * place a few PropShapes primitives in the prop's own space and merge them with Join, so a caller
 * gets one piece to turn and move with Placed. Nothing is cached or shared between calls except
 * the constants, which tie matching parts together, such as a door leaf and its frame. Primitives
 * overlap freely, while flat details sit a few thousandths of a unit in front of what they cover,
 * because surfaces at equal depth would flicker. Keep those small offsets in order when changing a
 * prop.
 */
using System.Numerics;
using Kavro.Platform.Rendering;
using static Kavro.App.Art.PropShapes;

namespace Kavro.App.Art;

/// <summary>
/// Furniture and small things, sized for the toy characters (about 1.25 units tall). Floor props
/// stand on y = 0 with their front (where a sitter faces) towards +Z; things to pick up are
/// centred on their own origin, which is where the hand holds them.
/// </summary>
public static class PropMeshes
{
    /// <summary>
    /// Height of the seat's upper face: the slab is 0.06 thick and centred 0.03 below this. The
    /// legs stop at its underside, 0.28.
    /// </summary>
    public const float ChairSeat = 0.34f;
    /// <summary>
    /// Upper face of the slats, which are 0.05 thick and centred 0.025 below it.
    /// </summary>
    public const float BenchSeat = 0.36f;
    /// <summary>
    /// Nominal sitting height; the cushions are centred 0.05 below it and are 0.12 thick, so their
    /// tops come to 0.35.
    /// </summary>
    public const float SofaSeat = 0.34f;
    /// <summary>
    /// Default height of the upper surface for both table kinds, so things set down on a table
    /// belong at this y.
    /// </summary>
    public const float TableHeight = 0.58f;
    /// <summary>
    /// Clear width between the frame's posts. The leaf is 0.02 narrower and runs from x = 0.01 to
    /// 0.84 from its hinge, while the frame is centred on x = 0, so a leaf fits its frame when the
    /// hinge stands at -DoorWidth / 2.
    /// </summary>
    public const float DoorWidth = 0.85f;
    /// <summary>
    /// Top of the leaf and underside of the frame's lintel; the frame itself reaches 0.1 higher.
    /// </summary>
    public const float DoorHeight = 1.6f;
    /// <summary>
    /// Thickness of the leaf's slab; the two raised panels add 0.015 on each face, and the knobs
    /// are placed from this value too.
    /// </summary>
    public const float DoorThickness = 0.08f;

    /// <summary>
    /// Width, thickness and length of a phone lying flat. The screen takes its height from Y, but
    /// its own width and length are fixed numbers that need adjusting if X or Z changes.
    /// </summary>
    public static readonly Vector3 PhoneSize = new(0.1f, 0.024f, 0.19f);

    /// <summary>
    /// Builds a new mesh on each read, as does PhoneScreen, so keep the result instead of reading
    /// it repeatedly. The corner radius is half the thickness.
    /// </summary>
    public static MeshData PhoneBody => Box(Vector3.Zero, PhoneSize, Paints.Ink, 0.012f);

    /// <summary>The phone's screen, lying just over its top face.</summary>
    public static MeshData PhoneScreen => Join(
        Quad(new Vector3(0, PhoneSize.Y / 2 + 0.002f, 0.005f), new Vector2(0.08f, 0.15f), Vector3.UnitY, Color.FromBytes(120, 230, 255)),
        Quad(new Vector3(0, PhoneSize.Y / 2 + 0.003f, 0.03f), new Vector2(0.04f, 0.04f), Vector3.UnitY, Paints.Green));

    /// <summary>
    /// The backrest is on the -Z side, so a sitter faces +Z. Legs takes the distance from the
    /// middle to each leg's centre, and 0.18 plus half a leg's width, 0.025, keeps the legs within
    /// the seat's 0.22.
    /// </summary>
    public static MeshData Chair(Color seat, Color legs) => Join(
        Box(new Vector3(0, ChairSeat - 0.03f, 0), new Vector3(0.44f, 0.06f, 0.44f), seat, 0.025f),
        Box(new Vector3(0, ChairSeat + 0.24f, -0.2f), new Vector3(0.44f, 0.4f, 0.05f), seat, 0.025f),
        Legs(new Vector2(0.18f, 0.18f), ChairSeat - 0.06f, 0.025f, legs));

    /// <summary>
    /// The X and Y of top are the extents along X and Z. Leg centres are 0.07 in from the edges, so
    /// a side of 0.14 would bring the legs together in the middle, and a usable table needs to be
    /// clearly larger.
    /// </summary>
    public static MeshData Table(Vector2 top, Color wood, Color legs, float height = TableHeight) => Join(
        Box(new Vector3(0, height - 0.03f, 0), new Vector3(top.X, 0.06f, top.Y), wood, 0.025f),
        Legs(new Vector2(top.X / 2 - 0.07f, top.Y / 2 - 0.07f), height - 0.06f, 0.035f, legs));

    /// <summary>
    /// Cylinder measures from its bottom, so starting the top 0.05 below height puts its surface
    /// exactly at height. The foot is half the top's radius and scales with it, while the column
    /// stays 0.05 in radius.
    /// </summary>
    public static MeshData RoundTable(float radius, Color top, Color leg, float height = TableHeight) => Join(
        Cylinder(new Vector3(0, height - 0.05f, 0), radius, 0.05f, top, segments: 24),
        Cylinder(new Vector3(0, 0, 0), 0.05f, height - 0.05f, leg),
        Cylinder(Vector3.Zero, radius * 0.5f, 0.04f, leg));

    /// <summary>A long seat without a back, or with one when <paramref name="back"/>.</summary>
    public static MeshData Bench(float length, Color wood, Color legs, bool back = true)
    {
        var parts = new List<MeshData>();
        // Three slats, each 0.12 deep at a 0.14 pitch, leave 0.02 gaps and span z = -0.2 to 0.2,
        // the same depth as the leg panels.
        for (var i = 0; i < 3; i++)
            parts.Add(Box(new Vector3(0, BenchSeat - 0.025f, -0.14f + i * 0.14f), new Vector3(length, 0.05f, 0.12f), wood, 0.02f));
        // Two rails centred at y = 0.52 and 0.68, behind the slats, with a 0.05 gap between them.
        if (back)
            for (var i = 0; i < 2; i++)
                parts.Add(Box(new Vector3(0, BenchSeat + 0.16f + i * 0.16f, -0.24f), new Vector3(length, 0.11f, 0.04f), wood, 0.02f));
        // Supports stand 0.12 in from each end whatever the length, so a longer bench gets a wider
        // span, not more legs.
        foreach (var x in new[] { -length / 2 + 0.12f, length / 2 - 0.12f })
        {
            // Half its height as the centre puts the panel's foot on y = 0 and its top at the
            // slats' underside, 0.31.
            parts.Add(Box(new Vector3(x, (BenchSeat - 0.05f) / 2, 0), new Vector3(0.06f, BenchSeat - 0.05f, 0.4f), legs, 0.02f));
            // The upright spans y = 0.31 to 0.81, which carries it past the upper rail's top edge
            // at 0.735.
            if (back) parts.Add(Box(new Vector3(x, BenchSeat + 0.2f, -0.26f), new Vector3(0.06f, 0.5f, 0.05f), legs, 0.02f));
        }
        return Join(parts);
    }

    /// <summary>
    /// The cushions keep a 0.25 gap in the middle and run 0.075 into the arms at any length, since
    /// their width is length / 2 - 0.25. That width reaches zero at a length of 0.5, so the length
    /// must be well above it.
    /// </summary>
    public static MeshData Sofa(float length, Color cloth, Color cushion) => Join(
        Box(new Vector3(0, 0.16f, 0), new Vector3(length, 0.3f, 0.7f), cloth, 0.08f),
        Box(new Vector3(-length / 4, SofaSeat - 0.05f, 0.05f), new Vector3(length / 2 - 0.25f, 0.12f, 0.56f), cushion, 0.05f),
        Box(new Vector3(length / 4, SofaSeat - 0.05f, 0.05f), new Vector3(length / 2 - 0.25f, 0.12f, 0.56f), cushion, 0.05f),
        Box(new Vector3(0, 0.55f, -0.27f), new Vector3(length, 0.55f, 0.18f), cloth, 0.08f),
        Box(new Vector3(-length / 2 + 0.1f, 0.38f, 0.02f), new Vector3(0.2f, 0.3f, 0.66f), cloth, 0.08f),
        Box(new Vector3(length / 2 - 0.1f, 0.38f, 0.02f), new Vector3(0.2f, 0.3f, 0.66f), cloth, 0.08f));

    /// <summary>Open shelves against a wall (the back at z = 0), filled with coloured books.</summary>
    public static MeshData Bookshelf(float width, float height, Color wood, int shelves = 4)
    {
        // The case is centred in depth: its boards span z = -0.2 to 0.2, and the back panel's rear
        // face lies at -0.2.
        var parts = new List<MeshData>
        {
            Box(new Vector3(0, height / 2, -0.18f), new Vector3(width, height, 0.04f), wood.Shade(0.8f), 0),
            Box(new Vector3(-width / 2, height / 2, 0), new Vector3(0.05f, height, 0.4f), wood, 0.015f),
            Box(new Vector3(width / 2, height / 2, 0), new Vector3(0.05f, height, 0.4f), wood, 0.015f),
        };
        Color[] colours = [Paints.Red, Paints.Blue, Paints.Yellow, Paints.Green, Paints.Purple, Paints.Orange, Paints.Teal];
        // Height of one bay, so 4 shelves in a height of 1.6 give 0.4 each. At least one shelf is
        // needed, because zero makes the gap infinite and the first board's y not a number.
        var gap = height / shelves;
        // Runs once more than there are bays, as the last board closes the top.
        for (var s = 0; s <= shelves; s++)
        {
            var y = s * gap;
            parts.Add(Box(new Vector3(0, y + 0.02f, 0), new Vector3(width, 0.04f, 0.4f), wood, 0.015f));
            // The top board carries no books.
            if (s == shelves) break;
            var x = -width / 2 + 0.06f;
            // x is the left edge of the next book. The widest book is 0.105, so stopping 0.12
            // before the side's centre line keeps the last one from coming out through the side
            // panel.
            for (var k = 0; x < width / 2 - 0.12f; k++)
            {
                // Remainders of k and s vary the sizes without random numbers, so the same
                // arguments give the same shelf. Widths run from 0.06 to 0.105: k = 1 on shelf 0
                // gives 7 % 4 = 3 and so 0.105.
                var w = 0.06f + (k * 7 + s * 3) % 4 * 0.015f;
                // Between 0.55 and 0.75 of the bay. With the 0.04 board below, the tallest book
                // clears the next board as long as the gap is at least 0.16.
                var h = gap * (0.55f + (k * 5 + s) % 3 * 0.1f);
                // Each shelf starts two colours further on, so neighbouring shelves don't line up
                // in columns of one colour.
                parts.Add(Box(new Vector3(x + w / 2, y + 0.04f + h / 2, 0.02f), new Vector3(w, h, 0.28f), colours[(k + s * 2) % colours.Length], 0.008f));
                x += w + 0.012f;
            }
        }
        return Join(parts);
    }

    /// <summary>A floor lamp with a round shade.</summary>
    public static MeshData Lamp(Color shade, Color pole) => Join(
        Cylinder(Vector3.Zero, 0.16f, 0.04f, pole),
        Cylinder(new Vector3(0, 0.04f, 0), 0.025f, 1.2f, pole),
        Cylinder(new Vector3(0, 1.15f, 0), 0.24f, 0.3f, shade, 0.14f),
        Ball(new Vector3(0, 1.2f, 0), 0.08f, Paints.Yellow.Shade(1.5f)));

    /// <summary>A potted plant with a round leafy head.</summary>
    public static MeshData PottedPlant(Color pot, float size = 1f) => Join(
        Cylinder(Vector3.Zero, 0.16f * size, 0.3f * size, pot, 0.2f * size),
        Blob(new Vector3(0, 0.55f * size, 0), new Vector3(0.3f, 0.33f, 0.3f) * size, Paints.Green),
        Blob(new Vector3(0.12f, 0.72f, 0.08f) * size, new Vector3(0.17f) * size, Paints.Green.Shade(1.15f)),
        Blob(new Vector3(-0.14f, 0.62f, -0.05f) * size, new Vector3(0.18f) * size, Paints.DarkGreen));

    /// <summary>A framed picture hanging on a wall whose face is at z = 0, facing +Z.</summary>
    public static MeshData Picture(Vector2 size, Color frame, Color sky, Color hill) => Join(
        Box(new Vector3(0, 0, 0.02f), new Vector3(size.X, size.Y, 0.04f), frame, 0.01f),
        Quad(new Vector3(0, 0.0f, 0.042f), size * 0.84f, Vector3.UnitZ, sky),
        Blob(new Vector3(-size.X * 0.12f, -size.Y * 0.42f, 0.043f), new Vector3(size.X * 0.32f, size.Y * 0.3f, 0.001f), hill),
        Blob(new Vector3(size.X * 0.18f, -size.Y * 0.42f, 0.044f), new Vector3(size.X * 0.26f, size.Y * 0.22f, 0.001f), hill.Shade(0.85f)),
        Ball(new Vector3(size.X * 0.24f, size.Y * 0.2f, 0.045f), size.Y * 0.1f, Paints.Yellow));

    /// <summary>A window in a wall whose face is at z = 0: frame, sill, bars and a sky view behind.</summary>
    public static MeshData Window(Vector2 size, Color frame, Color view)
    {
        // Depth order matters here: the view is at z = 0.005, the clouds reach 0.008 and the bars
        // come forward to 0.045. NightMeshes lays its lit pane and night view at about 0.012 to
        // 0.015, between clouds and bars, so moving these layers can hide the night overlay or let
        // it cover the bars.
        var parts = new List<MeshData>
        {
            Quad(new Vector3(0, 0, 0.005f), size, Vector3.UnitZ, view),
            Blob(new Vector3(-size.X * 0.2f, size.Y * 0.18f, 0.007f), new Vector3(size.X * 0.16f, size.Y * 0.07f, 0.001f), Paints.White),
            Blob(new Vector3(size.X * 0.15f, size.Y * 0.26f, 0.007f), new Vector3(size.X * 0.12f, size.Y * 0.06f, 0.001f), Paints.White),
            Box(new Vector3(0, -size.Y / 2 - 0.03f, 0.06f), new Vector3(size.X + 0.2f, 0.06f, 0.14f), frame, 0.015f),
        };
        // Posts are centred on the view's edges and cover 0.035 of it; the extra 0.07 in length
        // fills the corners where they meet the rails.
        foreach (var x in new[] { -size.X / 2, size.X / 2 }) parts.Add(Box(new Vector3(x, 0, 0.03f), new Vector3(0.07f, size.Y + 0.07f, 0.06f), frame, 0.01f));
        foreach (var y in new[] { -size.Y / 2, size.Y / 2 }) parts.Add(Box(new Vector3(0, y, 0.03f), new Vector3(size.X + 0.07f, 0.07f, 0.06f), frame, 0.01f));
        // The crossbars stop 0.015 short of the frame's front, so the frame stands out round them.
        parts.Add(Box(new Vector3(0, 0, 0.025f), new Vector3(0.04f, size.Y, 0.04f), frame, 0));
        parts.Add(Box(new Vector3(0, 0, 0.025f), new Vector3(size.X, 0.04f, 0.04f), frame, 0));
        return Join(parts);
    }

    /// <summary>A door leaf hinged at the origin and running along +X, standing on y = 0, with a knob on both faces.</summary>
    public static MeshData DoorLeaf(Color leaf, Color knob) => Join(
        Box(new Vector3(DoorWidth / 2, DoorHeight / 2, 0), new Vector3(DoorWidth - 0.02f, DoorHeight, DoorThickness), leaf, 0.02f),
        Box(new Vector3(DoorWidth / 2, DoorHeight * 0.72f, 0), new Vector3(DoorWidth * 0.7f, DoorHeight * 0.34f, DoorThickness + 0.03f), leaf.Shade(0.9f), 0.02f),
        Box(new Vector3(DoorWidth / 2, DoorHeight * 0.28f, 0), new Vector3(DoorWidth * 0.7f, DoorHeight * 0.34f, DoorThickness + 0.03f), leaf.Shade(0.9f), 0.02f),
        Ball(new Vector3(DoorWidth - 0.13f, DoorHeight * 0.5f, DoorThickness / 2 + 0.04f), 0.045f, knob),
        Ball(new Vector3(DoorWidth - 0.13f, DoorHeight * 0.5f, -DoorThickness / 2 - 0.04f), 0.045f, knob));

    /// <summary>The frame round a doorway of a wall face at z = 0 (opening centred on x = 0).</summary>
    public static MeshData DoorFrame(Color frame, float depth = 0.16f) => Join(
        Box(new Vector3(-DoorWidth / 2 - 0.05f, DoorHeight / 2 + 0.05f, 0), new Vector3(0.1f, DoorHeight + 0.1f, depth), frame, 0.015f),
        Box(new Vector3(DoorWidth / 2 + 0.05f, DoorHeight / 2 + 0.05f, 0), new Vector3(0.1f, DoorHeight + 0.1f, depth), frame, 0.015f),
        Box(new Vector3(0, DoorHeight + 0.05f, 0), new Vector3(DoorWidth + 0.2f, 0.1f, depth), frame, 0.015f));

    /// <summary>A round rug lying on the floor.</summary>
    public static MeshData Rug(float radius, Color outer, Color inner) => Join(
        Cylinder(Vector3.Zero, radius, 0.012f, outer, segments: 32),
        Cylinder(Vector3.Zero, radius * 0.7f, 0.016f, inner, segments: 32),
        Cylinder(Vector3.Zero, radius * 0.35f, 0.02f, outer.Shade(1.2f), segments: 32));

    /// <summary>A wall clock whose face points +Z.</summary>
    public static MeshData Clock(float radius, Color rim) => Join(
        MeshBuilder.Cylinder(radius, radius, 0.06f, 24).Rotated(new Vector3(90, 0, 0)).Tinted(rim),
        Quad(new Vector3(0, 0, 0.032f), new Vector2(radius * 1.4f, radius * 1.4f), Vector3.UnitZ, Paints.White),
        Box(new Vector3(0, radius * 0.25f, 0.036f), new Vector3(0.02f, radius * 0.5f, 0.005f), Paints.Ink, 0),
        Box(new Vector3(radius * 0.2f, 0, 0.037f), new Vector3(radius * 0.4f, 0.02f, 0.005f), Paints.Ink, 0));

    // Things to pick up.

    public static MeshData Present(Color paper, Color ribbon, float size = 0.26f) => Join(
        Box(Vector3.Zero, new Vector3(size), paper, 0.02f),
        Box(Vector3.Zero, new Vector3(size * 0.2f, size + 0.01f, size + 0.01f), ribbon, 0.005f),
        Box(Vector3.Zero, new Vector3(size + 0.01f, size + 0.01f, size * 0.2f), ribbon, 0.005f),
        Ring(new Vector3(-size * 0.12f, size * 0.58f, 0), size * 0.14f, size * 0.04f, ribbon).Rotated(new Vector3(0, 0, 30)),
        Ring(new Vector3(size * 0.12f, size * 0.58f, 0), size * 0.14f, size * 0.04f, ribbon).Rotated(new Vector3(0, 0, -30)));

    /// <summary>
    /// The pages are smaller than the cover but shifted along +X, so they reach x = 0.101 against
    /// the cover's 0.1. White shows on that side only, leaving -X as the spine.
    /// </summary>
    public static MeshData Book(Color cover) => Join(
        Box(Vector3.Zero, new Vector3(0.2f, 0.05f, 0.26f), cover, 0.01f),
        Box(new Vector3(0.006f, 0, 0), new Vector3(0.19f, 0.04f, 0.25f), Paints.White, 0.004f));

    /// <summary>
    /// The drink is a dark disc whose top is 0.002 above the body's, so it isn't hidden by it, and
    /// its smaller radius leaves a 0.01 rim. The handle is a whole ring with its inner side buried
    /// in the body.
    /// </summary>
    public static MeshData Mug(Color body) => Join(
        Cylinder(new Vector3(0, -0.06f, 0), 0.055f, 0.12f, body),
        Cylinder(new Vector3(0, 0.05f, 0), 0.045f, 0.012f, Paints.DarkWood),
        Ring(new Vector3(0.065f, 0, 0), 0.035f, 0.012f, body, 12));

    /// <summary>
    /// Both rings have the ball's own radius, so they stand out from its surface. One lies in the
    /// XY plane and the other is turned a quarter about Y, so they cross at the top and bottom.
    /// </summary>
    public static MeshData ToyBall(Color main, Color stripe, float radius = 0.14f) => Join(
        Ball(Vector3.Zero, radius, main, 18, 10),
        Ring(Vector3.Zero, radius * 1.0f, radius * 0.12f, stripe, 28),
        Ring(Vector3.Zero, radius * 1.0f, radius * 0.12f, stripe, 28).Rotated(new Vector3(0, 90, 0)));

    /// <summary>
    /// Faces +Z. Features are set on the surfaces below them: an eye is about 0.08 from the head's
    /// centre, which is the head's radius, and the nose reaches z = 0.109, just past the muzzle's
    /// 0.1. Moving or resizing the head means moving these too.
    /// </summary>
    public static MeshData Teddy(Color fur) => Join(
        Blob(new Vector3(0, -0.04f, 0), new Vector3(0.1f, 0.11f, 0.09f), fur),
        Ball(new Vector3(0, 0.11f, 0), 0.08f, fur),
        Ball(new Vector3(-0.065f, 0.18f, 0), 0.032f, fur.Shade(0.85f)),
        Ball(new Vector3(0.065f, 0.18f, 0), 0.032f, fur.Shade(0.85f)),
        Ball(new Vector3(0, 0.095f, 0.07f), 0.03f, fur.Shade(1.3f)),
        Ball(new Vector3(0, 0.105f, 0.097f), 0.012f, Paints.Ink),
        Ball(new Vector3(-0.03f, 0.14f, 0.068f), 0.011f, Paints.Ink),
        Ball(new Vector3(0.03f, 0.14f, 0.068f), 0.011f, Paints.Ink),
        Ball(new Vector3(-0.1f, -0.02f, 0.02f), 0.04f, fur),
        Ball(new Vector3(0.1f, -0.02f, 0.02f), 0.04f, fur),
        Ball(new Vector3(-0.06f, -0.13f, 0.04f), 0.045f, fur),
        Ball(new Vector3(0.06f, -0.13f, 0.04f), 0.045f, fur));

    /// <summary>A round pot with a narrow neck and lip (a temple kalash, a water pot, a vase).</summary>
    public static MeshData Pot(Color body, float height = 0.26f)
    {
        // Outline points are (radius, y) from the base's middle up to the lip. Radii are given for
        // a height of 0.26 and scaled by h / 0.26, so proportions hold: at 0.52 the belly's radius
        // is 0.24 instead of 0.12. The outline ends at the lip without returning to the axis, so
        // the mouth is not closed over.
        var h = height;
        Vector2[] profile = [new(0, -h / 2), new(0.06f * h / 0.26f, -h / 2), new(0.12f * h / 0.26f, -h * 0.2f), new(0.11f * h / 0.26f, h * 0.1f),
            new(0.05f * h / 0.26f, h * 0.3f), new(0.055f * h / 0.26f, h * 0.45f), new(0.075f * h / 0.26f, h / 2)];
        return MeshBuilder.Lathe(profile, 18).Tinted(body);
    }

    public static MeshData Pumpkin(Color body)
    {
        var parts = new List<MeshData>();
        // An even number of ribs lets the two shades alternate all the way round; with an odd
        // number, the first and last would match side by side.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            // Rib centres are 0.06 from the axis with a half-width of 0.09, so the ribs overlap in
            // the middle and leave no hole.
            parts.Add(Blob(new Vector3(MathF.Cos(a) * 0.06f, 0, MathF.Sin(a) * 0.06f), new Vector3(0.09f, 0.12f, 0.09f), body.Shade(i % 2 == 0 ? 1f : 0.92f)));
        }
        // The ribs peak at 0.12 away from the axis, so starting at 0.1 seats the stem in the dip
        // between them, with its tip at 0.17.
        parts.Add(Cylinder(new Vector3(0, 0.1f, 0), 0.02f, 0.07f, Paints.DarkGreen));
        return Join(parts);
    }

    // Four square legs under a top whose half extents to the legs are given.
    private static MeshData Legs(Vector2 half, float height, float radius, Color color) => Join(
        from sx in new[] { -1, 1 }
        from sz in new[] { -1, 1 }
        select Box(new Vector3(sx * half.X, height / 2, sz * half.Y), new Vector3(radius * 2, height, radius * 2), color, 0.01f));
}
