/*
 * Draws dressed bodies off screen and judges the pictures by their pixels, which shows what scene
 * state alone cannot, such as a moustache hidden behind the face photo. Each test builds a
 * BodyStudio inside OffscreenGraphics.Run, dresses it, shoots one or more pictures and returns
 * them; the assertions run afterwards on the plain image data. Count finds pixels of a given
 * colour and Changed compares two pictures, mostly with wide bounds, so that small differences in
 * shading do not matter.
 */
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Data;

public sealed class BodyRenderTests : IDisposable
{
    // A flat face photo in a colour no part has, so whatever else shows on the face is drawn over it.
    private readonly string photo = Path.Combine(Directory.CreateTempSubdirectory().FullName, "face.png");

    /// <summary>
    /// The photo has to exist before a record that names it is dressed, so it is written for each
    /// test case and removed with its folder in Dispose.
    /// </summary>
    public BodyRenderTests() => ImageCodec.Save(ImageData.Generate(32, 32, (_, _) => new Color(0.55f, 0.6f, 0.85f)), photo);

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(photo)!, true);

    /// <summary>
    /// Covers all rows and the columns from x0 up to but not including x1, so 0 to 160 and 160 to
    /// 320 split a picture without overlap.
    /// </summary>
    private static int Count(ImageData image, int x0, int x1, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = x0; x < x1; x++)
                if (match(image.GetPixel(x, y))) n++;
        return n;
    }

    // Pixels whose red and green moved by more than 60 between two pictures.
    private static int Changed(ImageData a, ImageData b)
    {
        var changed = 0;
        // Steps over four bytes a pixel and adds the red and green differences: 40 and 25 make 65
        // and count, 40 and 20 do not. Both pictures must have the same size.
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 60) changed++;
        return changed;
    }

    /// <summary>
    /// The red top is about (0.80, 0.20, 0.15) and the blue one (0.15, 0.26, 1.00), so both colours
    /// pass their own test with room for shading and fail the other's.
    /// </summary>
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
        // The 400 pixels rule out an empty picture, in which the comparison of sides would mean
        // nothing.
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
        // The lower bound proves that the mouth moved; the upper one, 2304 of 9216 pixels, that
        // the rest of the picture stayed.
        Assert.InRange(Changed(neutral, smiling), 20, 96 * 96 / 4);
    }

    /// <summary>
    /// Slightly to the side and close to the head, shared by the photo tests so that their pictures
    /// can be compared.
    /// </summary>
    private static readonly Vector3 FaceEye = new(0.2f, 1.05f, 1.2f), FaceTarget = new(0, 0.97f, 0);

    /// <summary>
    /// Matches the moustache colour (0.1, 0.8, 0.1) but not the photo, whose red and blue are both
    /// above 0.3.
    /// </summary>
    private static bool Green(Color c) => c.G > 0.45f && c.R < 0.3f && c.B < 0.3f;

    /// <summary>
    /// A null moustache gives a bare face, and withPhoto false gives the reference picture without
    /// a photo.
    /// </summary>
    private CharectorObj Face(string? mustache, bool withPhoto = true)
    {
        var record = BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37));
        record.faceObj = withPhoto ? new CharectorObj.AssetObj(photo, true) : null;
        record.Mustache = mustache;
        record.mustacheColor = new SerializableColor(new Color(0.1f, 0.8f, 0.1f));
        return record;
    }

    [DisplayTheory]
    [InlineData("Mustache-1")]
    [InlineData("Mustache-2")]
    [InlineData("Mustache-3")]
    [InlineData("Mustache-4")]
    public void FacePhoto_WithAMoustache_ShowsTheMoustacheOverThePhoto(string mustache)
    {
        var (bare, worn, plain) = OffscreenGraphics.Run(() =>
        {
            var stage = new BodyStudio();
            stage.Dress([Face(null)]);
            var before = stage.Shoot(FaceEye, FaceTarget, 96, 96);
            stage.Dress([Face(mustache)]);
            var after = stage.Shoot(FaceEye, FaceTarget, 96, 96);
            stage.Dress([Face(mustache, withPhoto: false)]);
            return (before, after, stage.Shoot(FaceEye, FaceTarget, 96, 96));
        });
        // All of it shows, as on a face without a photo (a little larger, nearer the eye).
        var (onPhoto, onFace) = (Count(worn, 0, 96, Green), Count(plain, 0, 96, Green));
        // No green without a moustache, so every green pixel counted in the other pictures belongs
        // to one.
        Assert.Equal(0, Count(bare, 0, 96, Green));
        // At least 15 pixels on the plain face keep the comparison from passing with a moustache
        // that is not drawn at all.
        Assert.True(onFace >= 15 && onPhoto >= onFace, $"{onPhoto} moustache pixels over the photo, {onFace} without it");
    }

    [DisplayTheory]
    [InlineData(HeadMeshes.Large)]
    [InlineData(HeadMeshes.Medium)]
    [InlineData(HeadMeshes.Small)]
    [InlineData(HeadMeshes.Smile)]
    [InlineData(HeadMeshes.Angry)]
    [InlineData(HeadMeshes.Sad)]
    public void FacePhoto_MouthOrExpressionWeighted_ChangesTheFaceOverThePhoto(int shape)
    {
        var (neutral, shaped) = OffscreenGraphics.Run(() =>
        {
            var stage = new BodyStudio();
            stage.Dress([Face(null)]);
            var before = stage.Shoot(FaceEye, FaceTarget, 96, 96);
            // The photo covers the face, so a shape that moved only the head beneath it would
            // leave the picture unchanged and miss the lower bound.
            stage.Head.SetBlendShapeWeight(shape, BlendShape.FullWeight);
            return (before, stage.Shoot(FaceEye, FaceTarget, 96, 96));
        });
        Assert.InRange(Changed(neutral, shaped), 10, 96 * 96 / 4);
    }

    [DisplayFact]
    public void FacePhoto_HiddenInTheEditor_LeavesTheFaceAsWithoutAPhoto()
    {
        var (plain, hidden) = OffscreenGraphics.Run(() =>
        {
            var stage = new BodyStudio();
            stage.Dress([Face("Mustache-4", withPhoto: false)]);
            var before = stage.Shoot(FaceEye, FaceTarget, 96, 96);
            var record = Face("Mustache-4");
            stage.Dress([record]);
            // Comes after Dress, because the switch acts on the body the record was put on.
            record.setAssetsToModel(false, photo, "Face", null);
            return (before, stage.Shoot(FaceEye, FaceTarget, 96, 96));
        });
        // Compared byte for byte, without the tolerance of Changed: a hidden photo may leave no
        // trace.
        Assert.Equal(plain.Rgba, hidden.Rgba);
    }
}
