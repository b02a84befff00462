using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.Tools;

/// <summary>
/// The program's icon for desktops and the package: the first-run character smiling, head and
/// shoulders, on a round badge with a transparent corner. It is drawn at twice its size and each
/// 2x2 block averaged, so the badge's edge and the outlines come out smooth.
/// </summary>
public static class AppIcon
{
    public const string FileName = "kavro.png";
    public const int Size = 256;
    private const int Supersample = 2;
    private const float BadgeRadius = 0.48f;
    private static readonly Color Badge = Color.FromBytes(64, 170, 235);

    /// <summary>The command: opens a graphics context of its own and writes the icon; 0 when written.</summary>
    public static int Run(string outDir, TextWriter output)
    {
        using var context = GraphicsContext.Open();
        Directory.CreateDirectory(outDir);
        var path = Path.Combine(outDir, FileName);
        ImageCodec.Save(Draw(), path);
        output.WriteLine($"Wrote {Size}x{Size} icon {Path.GetFullPath(path)}");
        return 0;
    }

    /// <summary>The icon with the current graphics context.</summary>
    public static ImageData Draw()
    {
        var stage = new BodyStudio();
        stage.Camera.ClearColor = Badge;
        stage.Dress([BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37))]);
        stage.Head.SetBlendShapeWeight(Array.IndexOf(HeadMeshes.BlendShapeNames, "Smile"), BlendShape.FullWeight);
        var large = stage.Shoot(new Vector3(0.25f, 1.05f, 1.6f), new Vector3(0, 0.92f, 0), Size * Supersample, Size * Supersample);
        return Downsampled(large);
    }

    // Each pixel is the mean of its block's samples inside the badge, its alpha the share of them inside.
    private static ImageData Downsampled(ImageData large)
    {
        var icon = new ImageData(Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, inside) = (0f, 0f, 0f, 0);
                for (var sy = 0; sy < Supersample; sy++)
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var (px, py) = (x * Supersample + sx, y * Supersample + sy);
                        var (u, v) = ((px + 0.5f) / large.Width - 0.5f, (py + 0.5f) / large.Height - 0.5f);
                        if (u * u + v * v > BadgeRadius * BadgeRadius) continue;
                        var c = large.GetPixel(px, py);
                        (r, g, b, inside) = (r + c.R, g + c.G, b + c.B, inside + 1);
                    }
                const int samples = Supersample * Supersample;
                icon.SetPixel(x, y, inside == 0 ? new Color(0, 0, 0, 0) : new Color(r / inside, g / inside, b / inside, (float)inside / samples));
            }
        return icon;
    }
}
