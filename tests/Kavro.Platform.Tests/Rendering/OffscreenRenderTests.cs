using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class OffscreenRenderTests
{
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

        var corner = image.GetPixel(2, 2);
        Assert.InRange(corner.B, 0.9f, 1f);
        var litSide = image.GetPixel(95, 45);   // towards the sun: from -X, which this camera shows on the right
        var shadowSide = image.GetPixel(56, 80);
        Assert.True(litSide.R > 0.6f && litSide.R > litSide.B * 2, $"lit {litSide}");
        Assert.True(litSide.R > shadowSide.R + 0.1f, $"lit {litSide} shadow {shadowSide}");
        Assert.True(shadowSide.R > 0.2f, "ambient keeps the shadow side from going black");
        Assert.True(File.Exists(path));
    }

    [DisplayFact]
    public void Draw_MaterialTint_ChangesTheColourDrawn()
    {
        var green = RenderSphere(new Color(0.2f, 0.8f, 0.3f)).GetPixel(80, 60);
        Assert.True(green.G > green.R + 0.2f && green.G > green.B, $"centre {green}");
    }
}
