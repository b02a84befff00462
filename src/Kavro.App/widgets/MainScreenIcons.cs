/*
 * Builds each icon once, when the class is first initialised, from a function that gives a point's
 * distance to the shape's edge, negative inside. Draw samples that function at every pixel and
 * turns the distance into alpha. Points run from -1 to 1 on both axes, with y upwards. Shapes
 * combine by arithmetic: Min joins two, Max keeps their overlap, Max with a negated distance cuts
 * one out, and subtracting a number thickens the shape and rounds its corners.
 */
using System.Numerics;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// White icons drawn in code from distance fields (the image's colour tints them): smooth at any
/// size, no picture files needed.
/// </summary>
public static class MainScreenIcons
{
    private const int Size = 128;

    public static Sprite Play { get; } = Draw(p => Triangle(p, new(-0.34f, -0.42f), new(-0.34f, 0.42f), new(0.44f, 0)) - 0.04f);
    /// <summary>
    /// The handle is a ring kept only above y = 0.16, where 0.16 - p.Y is negative; the rest of it
    /// is cut off before it joins the body.
    /// </summary>
    public static Sprite Bag { get; } = Draw(p => Math.Min(Box(p - new Vector2(0, -0.12f), new(0.40f, 0.34f), 0.10f),
        Math.Max(Ring(p - new Vector2(0, 0.22f), 0.20f, 0.05f), 0.16f - p.Y)));
    public static Sprite Film { get; } = Draw(p =>
    {
        // Cutting the smaller box out of the larger leaves a border 0.10 thick.
        var frame = Math.Max(Box(p, new(0.44f, 0.36f), 0.10f), -Box(p, new(0.34f, 0.26f), 0.04f));
        var picture = Math.Min(Triangle(p, new(-0.28f, -0.20f), new(-0.04f, 0.10f), new(0.20f, -0.20f)), Circle(p - new Vector2(0.17f, 0.09f), 0.07f));
        return Math.Min(frame, picture);
    });
    public static Sprite Gear { get; } = Draw(p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times in a turn, one per tooth. Scaling and clamping it flattens
        // tips and gaps, so the radius swings between 0.28 and 0.44.
        var teeth = 0.36f + 0.08f * Math.Clamp(MathF.Cos(angle * 8) * 2.5f, -1f, 1f);
        // The second term cuts the round hole of radius 0.14.
        return Math.Max(p.Length() - teeth, 0.14f - p.Length());
    });
    public static Sprite Share { get; } = Draw(p =>
    {
        Vector2 a = new(0.28f, 0.30f), b = new(-0.28f, 0), c = new(0.28f, -0.30f);
        var dots = Math.Min(Circle(p - a, 0.13f), Math.Min(Circle(p - b, 0.13f), Circle(p - c, 0.13f)));
        return Math.Min(dots, Math.Min(Segment(p, a, b), Segment(p, b, c)) - 0.045f);
    });
    public static Sprite Help { get; } = Draw(p =>
    {
        // The 9 outweighs any distance within the square and erases the ring's lower left part; -9
        // leaves the ring as it is.
        var hook = Math.Max(Ring(p - new Vector2(0, 0.16f), 0.22f, 0.07f), p.X < 0 && p.Y < 0.10f ? 9f : -9f);
        var stem = Segment(p, new(0.0f, -0.06f), new(0.0f, -0.10f)) - 0.07f;
        var joint = Segment(p, new(0.10f, -0.02f), new(0.0f, -0.08f)) - 0.07f;
        return Math.Min(Math.Min(hook, Math.Min(stem, joint)), Circle(p - new Vector2(0, -0.34f), 0.08f));
    });
    public static Sprite Back { get; } = Draw(p => Math.Min(Segment(p, new(0.12f, 0.32f), new(-0.18f, 0)), Segment(p, new(-0.18f, 0), new(0.12f, -0.32f))) - 0.07f);
    public static Sprite Forward { get; } = Draw(p => Math.Min(Segment(p, new(-0.12f, 0.32f), new(0.18f, 0)), Segment(p, new(0.18f, 0), new(-0.12f, -0.32f))) - 0.07f);
    public static Sprite Pause { get; } = Draw(p => Math.Min(Box(p - new Vector2(-0.17f, 0), new(0.09f, 0.36f), 0.04f), Box(p - new Vector2(0.17f, 0), new(0.09f, 0.36f), 0.04f)));
    public static Sprite Close { get; } = Draw(p => Math.Min(Segment(p, new(-0.28f, -0.28f), new(0.28f, 0.28f)), Segment(p, new(-0.28f, 0.28f), new(0.28f, -0.28f))) - 0.07f);
    public static Sprite Plus { get; } = Draw(p => Math.Min(Segment(p, new(-0.32f, 0), new(0.32f, 0)), Segment(p, new(0, -0.32f), new(0, 0.32f))) - 0.08f);
    public static Sprite Edit { get; } = Draw(p =>
    {
        var body = Segment(p, new(-0.24f, -0.24f), new(0.22f, 0.22f)) - 0.10f;
        // Cuts a small notch of radius 0.02 out of the body around this short segment.
        return Math.Max(body, -Segment(p, new(0.10f, 0.10f), new(0.12f, 0.12f)) + 0.02f);
    });
    public static Sprite Remove { get; } = Draw(p => Math.Min(Box(p - new Vector2(0, -0.08f), new(0.26f, 0.30f), 0.06f),
        Box(p - new Vector2(0, 0.30f), new(0.34f, 0.05f), 0.03f)));
    /// <summary>
    /// Erases the upper right quarter, leaving three quarters of a ring, so that turning it is
    /// visible.
    /// </summary>
    public static Sprite Spinner { get; } = Draw(p => Math.Max(Ring(p, 0.34f, 0.08f), p.X > 0 && p.Y > 0 ? 9f : -9f));
    /// <summary>A circle struck through: "none of these".</summary>
    public static Sprite None { get; } = Draw(p => Math.Min(Ring(p, 0.34f, 0.06f), Segment(p, new(-0.24f, -0.24f), new(0.24f, 0.24f)) - 0.06f));
    public static Sprite Check { get; } = Draw(p => Math.Min(Segment(p, new(-0.30f, 0.02f), new(-0.08f, -0.22f)), Segment(p, new(-0.08f, -0.22f), new(0.32f, 0.24f))) - 0.08f);
    public static Sprite Bell { get; } = Draw(p =>
    {
        // Dividing the point by 1.5 draws the bell 1.5 times larger; the result is multiplied back
        // so its edge still blends over one pixel.
        var q = p / 1.5f;
        var dome = Math.Max(Circle(q - new Vector2(0, 0.06f), 0.22f), -q.Y - 0.02f);
        // The half width narrows with height, from 0.22 at the bottom to about 0.196 at the top.
        var body = Box(q - new Vector2(0, -0.08f), new(0.22f - 0.06f * Math.Clamp(q.Y + 0.2f, 0f, 0.4f), 0.12f), 0.02f);
        var rim = Box(q - new Vector2(0, -0.20f), new(0.30f, 0.04f), 0.04f);
        var knobs = Math.Min(Circle(q - new Vector2(0, -0.31f), 0.07f), Circle(q - new Vector2(0, 0.30f), 0.05f));
        return Math.Min(Math.Min(dome, Math.Min(body, rim)), knobs) * 1.5f;
    });
    public static Sprite Camera { get; } = Draw(p => Math.Max(Math.Min(Box(p - new Vector2(0, -0.04f), new(0.42f, 0.28f), 0.08f),
        Box(p - new Vector2(0, 0.26f), new(0.14f, 0.08f), 0.03f)), -Circle(p - new Vector2(0, -0.04f), 0.15f)));

    private static Sprite Draw(Func<Vector2, float> distance)
    {
        var rgba = new byte[Size * Size * 4];
        var pixel = 2f / Size;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Samples the pixel's centre and flips y, since row 0 is the top of the picture.
            var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
            // The edge blends over one pixel: a distance of 0 gives half coverage, half a pixel
            // inside gives full, half a pixel outside gives none.
            var coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
            var i = (y * Size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(coverage * 255);
        }
        return Sprite.FromPixels(rgba, Size, Size);
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    /// <summary>
    /// The band reaches this far to both sides of the radius: 0.34 with 0.08 covers 0.26 to 0.42.
    /// </summary>
    private static float Ring(Vector2 p, float r, float half) => MathF.Abs(p.Length() - r) - half;

    private static float Box(Vector2 p, Vector2 half, float round)
    {
        // The core shrinks by the rounding that the next line adds back, so the half size given
        // includes the rounded corners.
        var q = Vector2.Abs(p) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - round;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping makes the nearest point stop at the ends, which rounds them. The two ends must
        // differ, or this divides zero by zero.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = Math.Min(Segment(p, a, b), Math.Min(Segment(p, b, c), Segment(p, c, a)));
        // Inside means on the same side of all three edges; testing both signs lets the corners
        // come in either order.
        var inside = Side(p, a, b) && Side(p, b, c) && Side(p, c, a) || !Side(p, a, b) && !Side(p, b, c) && !Side(p, c, a);
        return inside ? -d : d;
    }

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;
}
