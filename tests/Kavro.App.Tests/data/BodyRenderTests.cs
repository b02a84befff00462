using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Data;

public class BodyRenderTests
{
    private static int Count(ImageData image, int x0, int x1, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = x0; x < x1; x++)
                if (match(image.GetPixel(x, y))) n++;
        return n;
    }

    private static bool Red(Color c) => c.R > 0.5f && c.G < 0.35f && c.B < 0.35f;
    private static bool Blue(Color c) => c.B > 0.5f && c.R < 0.35f && c.G < 0.45f;

    [DisplayFact]
    public void DefaultPair_Rendered_ShowsTheRedTopLeftAndTheBlueTopRight()
    {
        var image = OffscreenGraphics.Run(() =>
        {
            var stage = new BodyStudio();
            stage.Dress([BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37)), BodyStudio.DefaultRecord("CHR2", Color.FromBytes(37, 66, 255))]);
            return stage.Shoot(new Vector3(0, 0.75f, 2.9f), new Vector3(0, 0.62f, 0), 320, 240);
        });
        var (redLeft, redRight) = (Count(image, 0, 160, Red), Count(image, 160, 320, Red));
        var (blueLeft, blueRight) = (Count(image, 0, 160, Blue), Count(image, 160, 320, Blue));
        // The mouths are red too, so the sides are compared rather than required to be pure.
        Assert.True(redLeft > 400 && redLeft > 4 * redRight, $"red {redLeft} left, {redRight} right");
        Assert.True(blueRight > 400 && blueRight > 4 * blueLeft, $"blue {blueLeft} left, {blueRight} right");
    }

    [DisplayFact]
    public void Smile_Weighted_ChangesTheFacePicture()
    {
        var (neutral, smiling) = OffscreenGraphics.Run(() =>
        {
            var stage = new BodyStudio();
            stage.Dress([BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37))]);
            var eye = new Vector3(0, 1.0f, 1.2f);
            var target = new Vector3(0, 0.95f, 0);
            var before = stage.Shoot(eye, target, 96, 96);
            stage.Head.SetBlendShapeWeight(HeadMeshes.Smile, 100);
            return (before, stage.Shoot(eye, target, 96, 96));
        });
        var changed = 0;
        for (var i = 0; i < neutral.Rgba.Length; i += 4)
            if (Math.Abs(neutral.Rgba[i] - smiling.Rgba[i]) + Math.Abs(neutral.Rgba[i + 1] - smiling.Rgba[i + 1]) > 60) changed++;
        Assert.InRange(changed, 20, 96 * 96 / 4);
    }
}
