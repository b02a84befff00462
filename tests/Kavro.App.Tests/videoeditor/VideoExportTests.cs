/*
 * Exports short generated videos through VideoExport and checks the files it writes by their
 * streams, packets and decoded pictures. The constructor builds an engine over a temporary data
 * folder, Take writes source videos into a second one, and Export runs a plan and returns the path
 * of the finished video. Because the sources lie outside the data folder, DataFiles shows what an
 * export itself added or left there. The cancel and refusal tests compare that listing before and
 * after a failed run.
 */
using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.App.VideoEditor;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>Exports of small real videos, checked with ffprobe and by their decoded pictures.</summary>
public sealed class VideoExportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both folders start empty
    /// every time and Dispose removes them again.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("kavro-export-").FullName;
    private readonly string takes = Directory.CreateTempSubdirectory("kavro-takes-").FullName;
    private readonly Engine engine;
    private readonly VideoExport export;
    /// <summary>
    /// Length of one picture in seconds at 30 pictures a second, used as the tolerance for stream
    /// lengths.
    /// </summary>
    private const double Frame = 1 / 30.0;

    public VideoExportTests()
    {
        KavroApp.ResetForTests();
        engine = KavroApp.CreateEngine(data);
        SaveStore.AddTo(engine);
        // The font library comes from the engine's services, so the engine has to exist before the
        // export is made.
        export = new VideoExport(engine.Services.Get<FontLibrary>());
    }

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        Directory.Delete(takes, recursive: true);
    }

    /// <summary>
    /// The picture argument is an ffmpeg source description. The default, testsrc, changes over
    /// time, which lets a test tell one moment of a take from another.
    /// </summary>
    private string Take(string name, double seconds, string picture = "testsrc=size=1280x720", bool sound = true, string? draw = null) =>
        TestVideos.Make(Path.Combine(takes, name + ".mp4"), picture, seconds, sound, draw);

    /// <summary>
    /// Implements IProgress directly, so OnReport runs on the reporting thread before Report
    /// returns. Progress&lt;T&gt; would post the call to run later, and a cancel could then arrive
    /// after the export had moved on.
    /// </summary>
    private sealed class Reports : IProgress<ExportProgress>
    {
        public readonly List<ExportProgress> All = [];
        public Action<ExportProgress>? OnReport;
        public void Report(ExportProgress value)
        {
            // The lock covers reports from several threads; the tests read the list only after the
            // export has ended.
            lock (All) All.Add(value);
            OnReport?.Invoke(value);
        }
    }

    private async Task<string> Export(EditPlan plan, Reports? reports = null)
    {
        var name = await export.RunAsync(plan, reports ?? new Reports(), CancellationToken.None);
        // RunAsync returns the bare name. The folder is joined to it without a separator, so
        // getVideoPath has to end with one.
        return Utilty.getVideoPath() + name + ".mp4";
    }

    // Every file of the data folder, so an export that fails or is called off can be seen to leave none.
    private List<string> DataFiles() => [.. Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Order()];

    /// <summary>
    /// The trims are 1 to 3 and 0.5 to 2.5, two seconds each, so the result lasts 4 s, or 120
    /// pictures at 30 a second, give or take one.
    /// </summary>
    [Theory]
    [InlineData(ExportShape.Landscape, 1280, 720)]
    [InlineData(ExportShape.Portrait, 720, 1280)]
    public async Task TwoTakes_TrimmedAndJoined_LastAsLongAsTheTrims_InTheShapesSize_WithSoundAsLongAsThePictures(ExportShape shape, int width, int height)
    {
        var first = Take("rec_1", 4);
        var second = Take("rec_2", 2.5, sound: false);
        var reports = new Reports();

        var video = await Export(new EditPlan([new EditClip(first, 1, 3), new EditClip(second, 0.5, 2.5)], new TitleCard("Hi", 2, Color.White), shape), reports);

        var pictures = TestVideos.Stream(video, "video");
        Assert.Equal((width, height), ((int)pictures["width"]!, (int)pictures["height"]!));
        Assert.InRange(TestVideos.Seconds(pictures), 4 - Frame, 4 + Frame);
        Assert.InRange(TestVideos.Frames(pictures), 119, 121);
        // The second take has no sound of its own: silence keeps the sound as long as the pictures.
        Assert.InRange(TestVideos.Seconds(TestVideos.Stream(video, "audio")), 4 - 2 * Frame, 4 + 2 * Frame);
        // The new video is in the gallery with its picture, beside what was there.
        var listed = GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath()).Single();
        Assert.Equal(video, listed.Video);
        Assert.True(listed.HasThumbnail);
        Assert.Equal(1, reports.All[^1].Fraction);
        // At least one report before the end has to carry an estimate of the time left.
        Assert.Contains(reports.All, r => r.TimeLeft != null && r.Fraction < 1);
        Assert.False(Directory.Exists(Path.Combine(data, VideoExport.WorkFolder)));
    }

    /// <summary>
    /// The first exported picture is compared with the take at 1 s, where it should match, and at 0
    /// s, where it should not. Without the second check a take that never changes would pass too.
    /// </summary>
    [Fact]
    public async Task TheExport_StartsAtTheInPoint()
    {
        var take = Take("rec_1", 3);

        var video = await Export(new EditPlan([new EditClip(take, 1, 2)], null, ExportShape.Landscape));

        // Mean difference per colour byte, from 0 to 255. The limit of 6 leaves room for what
        // encoding again does to a picture.
        static double Difference(byte[] a, byte[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();
        var first = TestVideos.Frame(video, 0);
        Assert.True(Difference(first, TestVideos.Frame(take, 1)) < 6, "the export does not start with the in point's picture");
        Assert.True(Difference(first, TestVideos.Frame(take, 0)) > 6, "the take's pictures do not change enough to tell");
    }

    /// <summary>
    /// Equal packet hashes mean that the streams were copied and not encoded again. A title of
    /// nothing but spaces has to count as no title, or the second case would be encoded to draw it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    public async Task AWholeLandscapeTake_WithoutTitle_IsCopiedStreamForStream_AndTheOriginalStays(string? title)
    {
        var take = Take("rec_1", 2);

        var video = await Export(new EditPlan([new EditClip(take, 0, 2)], title == null ? null : new TitleCard(title, 0, Color.White), ExportShape.Landscape));

        Assert.Equal(TestVideos.PacketHash(take), TestVideos.PacketHash(video));
        Assert.True(File.Exists(take));
        Assert.NotNull(TestVideos.Stream(video, "audio"));
    }

    [Theory]
    [InlineData(ExportShape.Landscape)]
    [InlineData(ExportShape.Portrait)]
    public async Task TheTitle_IsInThePicturesOfTheFirstTwoSeconds_AndGoneAfter(ExportShape shape)
    {
        // The background is red 32, green 48, blue 64, far from the limits Red uses, so only the
        // title's pure red is counted.
        var take = Take("rec_1", 4, "color=c=0x203040:size=1280x720");
        var video = await Export(new EditPlan([new EditClip(take, 0, 4)], new TitleCard("KAVRO TITLE", 0, new Color(1, 0, 0)), shape));

        int Red(double at)
        {
            var rgb = TestVideos.Frame(video, at);
            // The picture is three bytes per pixel in the order red, green, blue, so pixel p
            // starts at byte p * 3.
            return Enumerable.Range(0, rgb.Length / 3).Count(p => rgb[p * 3] > 180 && rgb[p * 3 + 1] < 90 && rgb[p * 3 + 2] < 90);
        }
        Assert.True(Red(0.2) > 500, "no title at the start");
        Assert.True(Red(1.8) > 500, "no title before 2 s");
        Assert.Equal(0, Red(2.3));
        Assert.Equal(0, Red(3.5));
    }

    /// <summary>
    /// With a sidecar the portrait window has to follow the recorded place, 0.7 of the width;
    /// without one it has to fall back to the middle, 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.7, true)]
    [InlineData(0.5, false)]
    public async Task ThePortraitCut_StandsOnTheSidecarsCharacter_OrOnTheCentreWithoutOne(double place, bool sidecar)
    {
        // A white bar where the character is.
        var bar = (int)(place * 1280) - 10;
        var take = Take("rec_1", 3, "color=c=0x203040:size=1280x720", draw: $"drawbox=x={bar}:y=0:w=20:h=720:color=white:t=fill");
        if (sidecar)
            File.WriteAllLines(TakeTrack.PathOf(take), Enumerable.Range(0, 90).Select(i => TakeTrack.Line(new TrackFrame(i, i / 30.0, 0, (float)place, 0.4f))));

        var video = await Export(new EditPlan([new EditClip(take, 0, 3)], null, ExportShape.Portrait));

        var rgb = TestVideos.Frame(video, 1.5);
        // Takes row 640, the middle of the 720 by 1280 picture. It is copied to an array because a
        // lambda cannot capture a span.
        var row = rgb.AsSpan(640 * 720 * 3, 720 * 3).ToArray();
        var white = Enumerable.Range(0, 720).Where(x => row[x * 3] > 200 && row[x * 3 + 1] > 200 && row[x * 3 + 2] > 200).ToList();
        Assert.NotEmpty(white);
        // The window's centre in the take's picture, from where the bar shows in it.
        var centre = (place * 1280 - (white.Average() / 720 - 0.5) * ExportCommand.WindowWidth) / 1280;
        // A bar at column 360 of 720 is in the middle, so the formula gives the place itself; the
        // further off the middle it shows, the further the centre moves. A tenth of the take's
        // width is allowed either way.
        Assert.InRange(centre, place - 0.1, place + 0.1);
    }

    [Fact]
    public async Task ALandscapeExport_KeepsItsTakesSidecarsFrameForFrame()
    {
        var first = Take("rec_1", 2);
        var second = Take("rec_2", 1);
        File.WriteAllLines(TakeTrack.PathOf(first), Enumerable.Range(0, 60).Select(i => TakeTrack.Line(new TrackFrame(i, i / 30.0, 1, i / 100f, 0.4f))));

        var video = await Export(new EditPlan([new EditClip(first, 1, 2), new EditClip(second, 0, 1)], null, ExportShape.Landscape));

        var kept = TakeTrack.Load(TakeTrack.PathOf(video))!;
        // Frames are numbered anew across the joined clips: 30 from each second, 0 to 59 in all.
        Assert.Equal(Enumerable.Range(0, 60), kept.Select(f => f.Index));
        // The first clip starts at 1 s, which is source frame 30 with X 30 / 100 = 0.3; its last
        // is source frame 59 with 0.59.
        Assert.Equal(0.3f, kept[0].X, 3);
        Assert.Equal(0.59f, kept[29].X, 3);
        Assert.Equal(1, kept[29].Character);
        // The second take has no sidecar: nobody is known to be in view there.
        Assert.All(kept.Skip(30), f => Assert.False(f.InView));
        // The sidecar written beside the video must not show up as a gallery entry of its own.
        Assert.Single(GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath()));
    }

    [Fact]
    public async Task Cancelled_LeavesNoFileBehind_AndTheGalleryAsItWas()
    {
        var take = Take("rec_1", 20, "testsrc=size=1280x720");
        var before = DataFiles();
        using var cancel = new CancellationTokenSource();
        // Cancels from inside the first report above zero, when work is under way. The 20 s take
        // leaves plenty still to do.
        var reports = new Reports { OnReport = r => { if (r.Fraction > 0) cancel.Cancel(); } };

        var running = export.RunAsync(new EditPlan([new EditClip(take, 0, 20)], new TitleCard("Bye", 1, Color.White), ExportShape.Portrait), reports, cancel.Token);

        // ThrowsAny also accepts derived types such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => running);
        Assert.NotEmpty(reports.All);
        Assert.Equal(before, DataFiles());
    }

    /// <summary>
    /// Pairs a fault, which the test's switch turns into clips, with words the error message must
    /// contain. "nothing" has no arm of its own and gets the default, an empty list.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "missing", "is not there any more" },
        { "broken", "cannot be read" },
        { "too short", "shorter than a frame" },
        { "nothing", "nothing to export" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnExportThatCannotBeMade_SaysWhy_AndLeavesTheGalleryAsItWas(string fault, string message)
    {
        var good = Take("rec_good", 1);
        // A good export comes first, so the comparison also shows that an existing video survives
        // the refusal.
        await Export(new EditPlan([new EditClip(good, 0, 1)], null, ExportShape.Landscape));
        var broken = Path.Combine(takes, "rec_broken.mp4");
        File.WriteAllText(broken, "this is no video");
        // The missing file is the second clip, so a check of the first alone would not find it.
        // The short clip lasts 0.01 s, under the 0.033 s of one picture.
        var clips = fault switch
        {
            "missing" => [new EditClip(good, 0, 1), new EditClip(Path.Combine(takes, "rec_gone.mp4"), 0, 1)],
            "broken" => [new EditClip(broken, 0, 1)],
            "too short" => [new EditClip(good, 0.5, 0.51)],
            _ => new List<EditClip>(),
        };
        var before = DataFiles();

        var refused = await Assert.ThrowsAsync<VideoExportException>(() => export.RunAsync(new EditPlan(clips, null, ExportShape.Portrait), new Reports(), CancellationToken.None));

        Assert.Contains(message, refused.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(before, DataFiles());
    }
}
