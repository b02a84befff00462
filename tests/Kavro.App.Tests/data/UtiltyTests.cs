/*
 * Tests Utilty's file naming, snapshots, gallery files and desktop hand-over inside a temporary
 * data folder. Utilty is static and reaches clock, desktop, camera and network through the
 * engine's services, so the constructor resets the shared state and registers the common ones, and
 * a test adds a camera or network before its call. A gallery entry is a pair sharing one base
 * name, an mp4 under VideoClips and a png under imageClips. That name comes from the clock, which
 * stands still until a test moves it.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;

namespace Kavro.App.Tests.Data;

public sealed class UtiltyTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kavro-media-").FullName;
    private readonly Engine engine = new();
    private readonly RecordingDesktop desktop = new();
    private readonly FixedClock clock = new(new DateTime(2024, 2, 3, 9, 5, 7));

    public UtiltyTests()
    {
        KavroApp.ResetForTests();
        engine.Services.Set(new DataFolderPath(data));
        engine.Services.Set<IDesktopServices>(desktop);
        engine.Services.Set<TimeProvider>(clock);
        SaveStore.AddTo(engine);
    }

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Folders_AreInsideTheDataFolder()
    {
        // The app data path has no closing slash, while the other three do, so file names can be
        // appended to those directly.
        Assert.Equal(data, Utilty.getAppDataDir());
        Assert.Equal(data + "/VideoClips/", Utilty.getVideoPath());
        Assert.Equal(data + "/imageClips/", Utilty.getImagePath());
        Assert.Equal(data + "/", Utilty.getStorageLocation());
    }

    [Theory]
    [InlineData("face", "face_20240203090507")]
    [InlineData("file", "file_20240203090507")]
    public void GenerateFileName_AddsLocalTimestamp(string context, string expected) =>
        Assert.Equal(expected, Utilty.GenerateFileName(context));

    /// <summary>
    /// With free sizes the long side becomes 500 and the short one follows: 1080 / 1920 * 500 =
    /// 281.25 gives 281, in portrait too. For 5000 by 4 the result 0.4 is raised to 1. Otherwise
    /// the width is 512 and the height goes up to a power of two: 1920 by 1080 ends at 512,
    /// although 256 would be nearer, and 2400 by 1080 at 256.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 500, 281)]
    [InlineData(1080, 1920, true, 500, 281)]
    [InlineData(1000, 1000, true, 500, 500)]
    [InlineData(2400, 1080, true, 500, 225)]
    [InlineData(1920, 1080, false, 512, 512)]
    [InlineData(2400, 1080, false, 512, 256)]
    [InlineData(1000, 1000, false, 512, 512)]
    [InlineData(5000, 4, true, 500, 1)]
    public void SnapshotSize_FollowsTheScreenShape(int screenW, int screenH, bool npot, int width, int height) =>
        Assert.Equal((width, height), Utilty.SnapshotSize(screenW, screenH, npot));

    [Fact]
    public void TakePhoto_WritesJpegDataUnderPngName_AndReadsBack()
    {
        var source = new FakeSnapshot(new Color(1f, 0.5f, 0f, 1f));
        engine.Services.Set<ISnapshotSource>(source);
        engine.ScreenWidth = 1920;
        engine.ScreenHeight = 1080;
        // An older file under the same name, which the new photo has to replace.
        File.WriteAllText(data + "/lastImage.png", "older snapshot");

        Utilty.takePhoto("lastImage");

        Assert.Equal((500, 281), source.Requested);
        var bytes = File.ReadAllBytes(data + "/lastImage.png");
        // FF D8 opens a JPEG, so the content does not match the png ending and reading it back
        // cannot rely on the name.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        var picture = Utilty.getLastPic();
        Assert.Equal((500, 281), (picture.Width, picture.Height));
        var pixel = picture.Pixels.GetPixel(250, 140);
        // The ranges allow for JPEG loss: full red is 255, and a green of 0.5 lies near 128.
        Assert.InRange(pixel.R8, 245, 255);
        Assert.InRange(pixel.G8, 118, 138);
        Assert.InRange(pixel.B8, 0, 10);
    }

    [Fact]
    public void GetLastPic_WithoutSnapshot_IsAFileError() =>
        Assert.Throws<FileNotFoundException>(() => Utilty.getLastPic());

    [Fact]
    public void CopyVideoFile_InTheSameSecond_TakesTheNextFreeName_NeverOverwriting()
    {
        // A thumbnail left alone at the second after: that name is taken too.
        Directory.CreateDirectory(data + "/imageClips");
        File.WriteAllText(data + "/imageClips/file_20240203090508.png", "left alone");
        var names = new List<string>();
        // The clock stays at second 07. The first copy takes 07; the second finds 07 used and 08
        // held by the lone thumbnail, so it gets 09; the third gets 10. The sources are written
        // anew each time because the recording is moved away.
        for (var copy = 1; copy <= 3; copy++)
            names.Add(Utilty.copyVideoFile(Source("lastImage.png", $"picture {copy}"), Source("recording.mp4", $"video {copy}")));
        // Now the search starts at 08 and passes 08, 09 and 10 before it ends at 11.
        clock.Now = clock.Now.AddSeconds(1);
        names.Add(Utilty.copyVideoFile(Source("lastImage.png", "picture 4"), Source("recording.mp4", "video 4")));

        Assert.Equal(["file_20240203090507", "file_20240203090509", "file_20240203090510", "file_20240203090511"], names);
        for (var copy = 1; copy <= 4; copy++)
        {
            Assert.Equal($"video {copy}", File.ReadAllText(data + "/VideoClips/" + names[copy - 1] + ".mp4"));
            Assert.Equal($"picture {copy}", File.ReadAllText(data + "/imageClips/" + names[copy - 1] + ".png"));
        }
        Assert.Equal("left alone", File.ReadAllText(data + "/imageClips/file_20240203090508.png"));
        // A name counts as taken if either half of the pair exists, so no video may join the lone
        // thumbnail.
        Assert.False(File.Exists(data + "/VideoClips/file_20240203090508.mp4"));
    }

    /// <summary>A saved video is stored once: the recording moves into the gallery, onto another file system too (a copy, then the delete).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopyVideoFile_MovesTheRecording_SoTheVideoIsStoredOnce(bool otherFileSystem)
    {
        // On Linux /dev/shm is held in memory and is normally a different file system from the
        // temporary folder, where a plain rename would fail. The random part keeps parallel runs
        // apart.
        var elsewhere = Path.Combine("/dev/shm", "kavro-gallery-" + Guid.NewGuid().ToString("N"));
        if (otherFileSystem)
        {
            Directory.CreateDirectory(elsewhere);
            // The link must stand before the first copy, so that the gallery's video folder leads
            // to the other file system.
            Directory.CreateSymbolicLink(data + "/VideoClips", elsewhere);
        }
        try
        {
            var recording = Source("rec_20240203090500.mp4", "the take");
            var picture = Source("lastImage.png", "its picture");

            var name = Utilty.copyVideoFile(picture, recording);

            Assert.False(File.Exists(recording));
            Assert.Equal("the take", File.ReadAllText(data + "/VideoClips/" + name + ".mp4"));
            Assert.Equal("its picture", File.ReadAllText(data + "/imageClips/" + name + ".png"));
            // The picture is the caller's: the scene shows it until its next take.
            Assert.Equal("its picture", File.ReadAllText(picture));
        }
        finally
        {
            // Deleting the data folder removes the link but not the folder it points to, so that
            // one is cleared here, even after a failed check.
            if (otherFileSystem) Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void CopyVideoFile_MissingSource_ThrowsAndWritesNothing()
    {
        // The picture exists, so the missing video alone causes the error.
        var picture = Source("lastImage.png", "picture");

        Assert.Throws<FileNotFoundException>(() => Utilty.copyVideoFile(picture, data + "/missing.mp4"));
        // The gallery folders must not have been created by the time the missing source is
        // noticed.
        Assert.False(Directory.Exists(data + "/VideoClips"));
        Assert.False(Directory.Exists(data + "/imageClips"));
    }

    [Fact]
    public void DeleteGalleryFile_RemovesBoth_AndTwiceIsHarmless()
    {
        Utilty.copyVideoFile(Source("a.png", "p"), Source("a.mp4", "v"));
        // One second later, so the second pair is named 08 and can be told from the deleted one.
        clock.Now = clock.Now.AddSeconds(1);
        Utilty.copyVideoFile(Source("b.png", "p"), Source("b.mp4", "v"));

        Utilty.deleteGalleryFile("file_20240203090507");
        // The second call finds nothing left to delete and must return quietly.
        Utilty.deleteGalleryFile("file_20240203090507");

        Assert.Equal(["file_20240203090508.mp4"], Directory.GetFiles(data + "/VideoClips").Select(Path.GetFileName));
        Assert.Equal(["file_20240203090508.png"], Directory.GetFiles(data + "/imageClips").Select(Path.GetFileName));
    }

    [Fact]
    public void DeleteGalleryFile_WithoutGalleryFolders_DoesNothing()
    {
        // Has the name of a gallery video but lies directly in the data folder, where the delete
        // must not look.
        var other = Source("file_20240203090507.mp4", "not in the gallery");

        Utilty.deleteGalleryFile("file_20240203090507");

        Assert.False(Directory.Exists(data + "/VideoClips"));
        Assert.False(Directory.Exists(data + "/imageClips"));
        Assert.Equal("not in the gallery", File.ReadAllText(other));
    }

    [Fact]
    public void ShareAndSave_HandTheGalleryVideoToTheDesktop()
    {
        // Sharing takes the base name and saving the name with its ending, yet both must arrive at
        // the same path. No such video was created, so the path alone is checked.
        Utilty.shareVideoGalleryFile("file_20240203090507");
        Utilty.saveFile("file_20240203090507.mp4");

        Assert.Equal(
            [
                ("share", "Kavro share or upload video.", data + "/VideoClips/file_20240203090507.mp4"),
                ("save", null, data + "/VideoClips/file_20240203090507.mp4"),
            ],
            desktop.Calls);
    }

    [Theory]
    [InlineData("/home/me/Videos/take 1.mp4", true, "/home/me/Videos/take 1.mp4")]
    [InlineData("file_20240203090507", false, "{D}/VideoClips/file_20240203090507.mp4")]
    public void EditVideo_PassesDirectPathOrGalleryVideo(string path, bool direct, string expected)
    {
        Utilty.editVideo(path, direct);

        // {D} is swapped for the data folder here, because attribute values must be constants and
        // the folder is known only at run time. A direct path passes unchanged, blank included.
        Assert.Equal(("edit", "Select any video editor and edit.", expected.Replace("{D}", data)), Assert.Single(desktop.Calls));
    }

    /// <summary>
    /// A step to the parent, a subfolder, the parent itself and an empty name. Each must be refused
    /// before the desktop is called.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    public void NamesLeavingTheMediaFolders_AreRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => Utilty.deleteGalleryFile(name));
        Assert.Throws<ArgumentException>(() => Utilty.shareVideoGalleryFile(name));
        Assert.Throws<ArgumentException>(() => Utilty.saveFile(name));
        // Not direct, since a direct path may lie outside the media folders.
        Assert.Throws<ArgumentException>(() => Utilty.editVideo(name, direct: false));
        Assert.Empty(desktop.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CheckInternetConnection_FollowsTheNetworkStatus(bool reachable)
    {
        engine.Services.Set<INetworkStatus>(new FixedNetwork(reachable));

        Assert.Equal(reachable, Utilty.checkInternetConnection());
    }

    /// <summary>
    /// Writes a small file into the data folder, replacing one of the same name, and returns its
    /// full path.
    /// </summary>
    private string Source(string name, string content)
    {
        var path = Path.Combine(data, name);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Notes the calls in order and reports success. Saving carries no text, hence the null there.
    /// The two operations not expected here throw, so a stray call fails the test.
    /// </summary>
    private sealed class RecordingDesktop : IDesktopServices
    {
        public List<(string Operation, string? Text, string Path)> Calls { get; } = new();
        public void Share(string text, string filePath) => Calls.Add(("share", text, filePath));
        public string? SaveToGallery(string filePath)
        {
            Calls.Add(("save", null, filePath));
            return filePath;
        }
        public bool EditVideo(string text, string filePath)
        {
            Calls.Add(("edit", text, filePath));
            return true;
        }
        public bool ShowInFolder(string filePath) => throw new NotSupportedException();
        public bool OpenUrl(string url) => throw new NotSupportedException();
    }

    private sealed class FakeSnapshot(Color colour) : ISnapshotSource
    {
        public (int, int) Requested { get; private set; }
        /// <summary>
        /// Selects the sizing with a long side of 500; the power-of-two sizing is tested through
        /// SnapshotSize alone.
        /// </summary>
        public bool SupportsNonPowerOfTwo => true;
        public ImageData RenderMainCamera(int width, int height)
        {
            Requested = (width, height);
            // One colour throughout, so the place of the checked pixel does not matter.
            return ImageData.Generate(width, height, (_, _) => colour);
        }
        public void RenderMainCamera(int width, int height, Span<byte> rgba) => throw new NotSupportedException();
    }

    private sealed class FixedNetwork(bool reachable) : INetworkStatus
    {
        public bool IsReachable => reachable;
    }
}
