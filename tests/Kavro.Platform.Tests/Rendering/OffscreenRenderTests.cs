/*
 * Draws into a RenderTarget off screen and checks the pixels that come back. RenderSphere serves
 * the shading and tint tests, and ReadBothWays compares the two forms of ReadPixels. All GL work
 * happens inside the callback given to OffscreenGraphics.Run, and only plain pixel data leaves it,
 * because the target and mesh are disposed when the callback ends.
 */
using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class OffscreenRenderTests
{
    /// <summary>
    /// The calls nest: the target begins first and ends last, with the view's Begin and End inside
    /// it, and pixels are read only after the target has ended.
    /// </summary>
    private static ImageData RenderSphere(Color tint)
    {
        return OffscreenGraphics.Run(() =>
        {
            using var sphere = new Mesh("sphere", MeshBuilder.Sphere(1, 48, 32));
            var material = new Material("test") { Color = tint };
            using var target = new RenderTarget(160, 120);
            target.Begin(new Color(0.55f, 0.75f, 0.95f));
            var drawing = new GraphicsView();
            drawing.Begin(Camera3D.LookAt(new Vector3(0, 0, 3.2f), Vector3.Zero, 45), LightingEnvironment.Day);
            drawing.DrawMesh(sphere, 0, material, Matrix4x4.Identity);
            drawing.End();
            target.End();
            return target.ReadPixels();
        });
    }

    [DisplayFact]
    public void RenderTarget_ShadedSphere_IsLitTowardsTheSunAndSavesAsPng()
    {
        var image = RenderSphere(new Color(0.9f, 0.3f, 0.2f));
        var path = Path.Combine(Path.GetTempPath(), "kavro-sphere.png");
        ImageCodec.Save(image, path);

        // The sphere covers a circle of roughly 48 pixels around the centre (80, 60), so the
        // corner shows the clear colour, whose blue is 0.95.
        var corner = image.GetPixel(2, 2);
        Assert.InRange(corner.B, 0.9f, 1f);
        var litSide = image.GetPixel(95, 45);   // towards the sun: from -X, which this camera shows on the right
        // Left of and below the centre, on the far side from the lit pixel but still on the
        // sphere.
        var shadowSide = image.GetPixel(56, 80);
        Assert.True(litSide.R > 0.6f && litSide.R > litSide.B * 2, $"lit {litSide}");
        Assert.True(litSide.R > shadowSide.R + 0.1f, $"lit {litSide} shadow {shadowSide}");
        Assert.True(shadowSide.R > 0.2f, "ambient keeps the shadow side from going black");
        Assert.True(File.Exists(path));
    }

    [DisplayFact]
    public void Draw_MaterialTint_ChangesTheColourDrawn()
    {
        // The centre of the 160x120 picture, where the sphere faces the camera.
        var green = RenderSphere(new Color(0.2f, 0.8f, 0.3f)).GetPixel(80, 60);
        Assert.True(green.G > green.R + 0.2f && green.G > green.B, $"centre {green}");
    }

    [DisplayFact]
    public void ReadPixelsIntoBuffer_RowsFromTheBottom_MatchThePictureTurnedUpright()
    {
        // At 2 the target is drawn at twice the size and must be brought down to 64x48 on reading,
        // which the direct read into a buffer has to do as well.
        foreach (var supersample in new[] { 1, 2 }) ReadBothWays(supersample);
    }

    private static void ReadBothWays(int supersample)
    {
        var (upright, raw) = OffscreenGraphics.Run(() =>
        {
            using var target = new RenderTarget(64, 48, supersample);
            target.Begin(new Color(0, 0, 1));
            // A red block in the top left corner (raylib draws with y down).
            Raylib_cs.Raylib.DrawRectangle(0, 0, 16 * supersample, 8 * supersample, new Raylib_cs.Color(255, 0, 0, 255));
            target.End();
            // Four bytes per pixel at the final size, whatever the supersampling.
            var buffer = new byte[64 * 48 * 4];
            target.ReadPixels(buffer);
            return (target.ReadPixels(), buffer);
        });
        Assert.Equal(new Color(1, 0, 0), upright.GetPixel(4, 2));
        // Upright, the block covers x < 16 and y < 8; the buffer holds the same rows bottom first.
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 64; x++)
            {
                // Picture row y is buffer row 47 - y. The top left pixel is therefore at (47 * 64
                // + 0) * 4 = 12032, and the bottom row starts at 0.
                var at = ((47 - y) * 64 + x) * 4;
                var red = x < 16 && y < 8;
                Assert.True((raw[at], raw[at + 1], raw[at + 2]) == (red ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255)),
                    $"supersample {supersample}, pixel {x},{y}: {raw[at]},{raw[at + 1]},{raw[at + 2]}");
            }
    }
}
