/*
 * Saves face photos into a temporary data folder and reads good and bad picture files back. The
 * constructor resets the app's shared state and registers the folder and a clock that stands
 * still, which makes the file names predictable. FacePhotos.Read answers with a pair, either a
 * picture or a problem text, so the bad files are checked by message and not by exception.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.Data;

public sealed class FacePhotosTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kavro-faces-").FullName;
    private readonly Engine engine = new();

    public FacePhotosTests()
    {
        KavroApp.ResetForTests();
        engine.Services.Set(new DataFolderPath(data));
        engine.Services.Set<TimeProvider>(new FixedClock(new DateTime(2024, 2, 3, 9, 5, 7)));
        SaveStore.AddTo(engine);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Save_ThreePhotosInOneSecond_KeepsEveryOne_UnderFaceNames()
    {
        // ToList runs the three saves once and in order. A lazy sequence would save again at each
        // pass over it, and the suffixes would run on past _3.
        var photos = new[] { Color.White, new Color(1, 0, 0), new Color(0, 0, 1) }
            .Select(c => FacePhotos.Save(ImageData.Generate(6, 4, (_, _) => c))).ToList();

        Assert.Equal(["face_20240203090507.png", "face_20240203090507_2.png", "face_20240203090507_3.png"], photos.Select(Path.GetFileName));
        Assert.All(photos, p => Assert.Equal(data + "/face", Path.GetDirectoryName(p)));
        // Three different colours show that each name holds its own photo and none was
        // overwritten.
        Assert.Equal(Color.White, ImageCodec.DecodeFile(photos[0])!.GetPixel(2, 2));
        Assert.Equal(new Color(1, 0, 0), ImageCodec.DecodeFile(photos[1])!.GetPixel(2, 2));
        Assert.Equal(new Color(0, 0, 1), ImageCodec.DecodeFile(photos[2])!.GetPixel(2, 2));
    }

    [Theory]
    [InlineData("png-huge", "too large")]
    [InlineData("jpeg-huge", "too large")]
    [InlineData("text", "no PNG or JPEG")]
    [InlineData("truncated", "damaged")]
    [InlineData("missing", "could not be read")]
    public void Read_RefusesBadFiles_BeforeDecodingThem(string kind, string message)
    {
        var path = Path.Combine(data, kind);
        var png = ImageCodec.EncodePng(new ImageData(10, 10));
        // The "missing" case has no branch, so its file is never created.
        switch (kind)
        {
            case "png-huge":
                // The header claims 9000 by 10; the pixels are never read.
                var header = (byte[])png.Clone();
                (header[16], header[17], header[18], header[19]) = (0, 0, 0x23, 0x28);
                File.WriteAllBytes(path, header);
                break;
            case "jpeg-huge":
                // A short segment to step over, then a frame header with height 0x0010 = 16 and
                // width 0x2710 = 10000.
                File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0x00, 0x10, 0x27, 0x10, 3, 0, 0]);
                break;
            case "text":
                File.WriteAllText(path, "hello");
                break;
            case "truncated":
                // The signature and header chunk fill 33 bytes, so the 10 by 10 size still reads
                // and the damage shows only after it.
                File.WriteAllBytes(path, png[..40]);
                break;
        }

        var (picture, problem) = FacePhotos.Read(path);

        Assert.Null(picture);
        Assert.Contains(message, problem);
    }

    [Fact]
    public void Read_AGoodPhoto_GivesItsPixels()
    {
        var path = Path.Combine(data, "ok.png");
        ImageCodec.Save(ImageData.Generate(30, 20, (_, _) => new Color(0, 1, 0)), path);

        var (picture, problem) = FacePhotos.Read(path);

        Assert.Null(problem);
        Assert.Equal((30, 20), (picture!.Width, picture.Height));
    }
}
