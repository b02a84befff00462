/*
 * Draws each garment pattern as a square image computed from u and v. The dictionary holds
 * functions, not images, so pixels are made only when a caller such as BodyMaterials.Register
 * invokes one, and again on each call. Patterns repeat a whole number of times across the image,
 * which keeps opposite edges matching when tiled.
 */
using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>The five garment patterns "Tex-1" … "Tex-5", drawn in code and seamless, mostly in
/// light greys so the garment colour tints them.</summary>
public static class GarmentTextures
{
    private const int Size = 256;

    public static IReadOnlyDictionary<string, Func<ImageData>> All { get; } = new Dictionary<string, Func<ImageData>>
    {
        ["Tex-1"] = Stripes,
        ["Tex-2"] = PolkaDots,
        ["Tex-3"] = Checks,
        ["Tex-4"] = Denim,
        ["Tex-5"] = Flowers,
    };

    private static Color Grey(float v) => new(v, v, v);

    /// <summary>
    /// Floor keeps the result from 0 up to 1 for negatives too: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);

    // 1 inside a soft band of the given width round each integer line, 0 elsewhere.
    private static float Band(float x, float width) => Math.Clamp((width / 2 - MathF.Abs(Frac(x + 0.5f) - 0.5f)) * 40f + 0.5f, 0, 1);

    private static ImageData Stripes() => ImageData.Generate(Size, Size, (_, v) => Grey(1 - 0.5f * Band(v * 8, 0.5f)));

    private static ImageData PolkaDots() => ImageData.Generate(Size, Size, (u, v) =>
    {
        // Odd rows shift by half a cell; the row count must stay even for the stagger to continue
        // across the tile edge.
        var row = MathF.Floor(v * 6);
        var (cu, cv) = (Frac(u * 6 + (row % 2) * 0.5f) - 0.5f, Frac(v * 6) - 0.5f);
        var inside = Math.Clamp((0.27f - MathF.Sqrt(cu * cu + cv * cv)) * 30f + 0.5f, 0, 1);
        return Grey(0.6f + 0.4f * inside);
    });

    /// <summary>
    /// One band darkens to 0.72 and a crossing of two to 0.44.
    /// </summary>
    private static ImageData Checks() => ImageData.Generate(Size, Size, (u, v) =>
        Grey(1 - 0.28f * Band(u * 8, 0.5f) - 0.28f * Band(v * 8, 0.5f)));

    private static ImageData Denim()
    {
        // The fixed seed gives the same grain on each call.
        var random = new Random(4);
        var noise = Enumerable.Range(0, Size * Size).Select(_ => (float)random.NextDouble()).ToArray();
        return ImageData.Generate(Size, Size, (u, v) =>
        {
            var twill = 0.5f + 0.5f * MathF.Sin((u + v) * MathF.Tau * 48);
            // Needs u and v below 1, or the index leaves its row or the array.
            var n = noise[(int)(v * Size) * Size + (int)(u * Size)];
            var k = 0.78f + 0.14f * twill + 0.1f * (n - 0.5f);
            return new Color(0.62f * k, 0.74f * k, 1f * k);
        });
    }

    private static ImageData Flowers() => ImageData.Generate(Size, Size, (u, v) =>
    {
        var row = MathF.Floor(v * 4);
        var (x, y) = (Frac(u * 4 + (row % 2) * 0.5f) - 0.5f, Frac(v * 4) - 0.5f);
        var r = MathF.Sqrt(x * x + y * y);
        // The edge swings between 0.08 and 0.32 in five lobes, so it clears the 0.07 centre and
        // stays inside the half-cell of 0.5.
        var petals = 0.2f + 0.12f * MathF.Cos(5 * MathF.Atan2(y, x));
        if (r < 0.07f) return new Color(1f, 0.82f, 0.2f);
        if (r < petals) return new Color(1f, 0.55f, 0.72f);
        return Grey(0.97f);
    });
}
