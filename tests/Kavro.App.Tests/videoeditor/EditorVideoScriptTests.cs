using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kavro.App.Data;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>The editor's walk-through in the real window: two takes trimmed, joined, titled and exported in both shapes, probed by ffmpeg.</summary>
public sealed partial class EditorVideoScriptTests
{
    // One frame, and the microseconds ffprobe's durations are rounded to, so a frame off is still within.
    private const double Frame = 1.0 / 30 + 1e-5;
    // Scaled-down pictures compared: the recording's shape, a quarter of its size.
    private const int Width = 320, Height = 180;
    private static readonly double[] TitleShown = [0.5, 1.5];
    private static readonly double[] TitleGone = [2.5, 4.0];

    [DisplayFact]
    public void EditorScript_TrimsJoinsTitlesAndExportsBothShapes_IntoTheGallery()
    {
        var (folder, output) = ScriptRuns.InWindowOutput("editor-video.kscript", TimeSpan.FromSeconds(300),
            "editor-video-0-edit.png", "editor-video-1-exported.png", "editor-video-2-gallery.png");
        var videos = Path.Combine(folder, "data", "VideoClips");
        var exported = ExportLine().Matches(output).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(2, exported.Count);
        var (wide, tall) = (Video(videos, exported[0]), Video(videos, exported[1]));
        var originals = Directory.GetFiles(videos, "*.mp4").Select(Path.GetFileNameWithoutExtension).Except(exported).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, originals.Count);
        var (first, second) = (Video(videos, originals[0]!), Video(videos, originals[1]!));

        // The first take less a second at each end, then the second whole; pictures and sound as long.
        var expected = Pictures(first) - 2 + Pictures(second);
        foreach (var (video, size) in new[] { (wide, (1280, 720)), (tall, (720, 1280)) })
        {
            var picture = TestVideos.Stream(video, "video");
            Assert.Equal(size, ((int)picture["width"]!, (int)picture["height"]!));
            Assert.InRange(TestVideos.Seconds(picture), expected - Frame, expected + Frame);
            Assert.InRange(TestVideos.Seconds(TestVideos.Stream(video, "audio")), TestVideos.Seconds(picture) - Frame, TestVideos.Seconds(picture) + Frame);
        }

        // The magenta title over the first 2 seconds only.
        Assert.All(TitleShown, at => Assert.True(Magenta(Picture(wide, at, Width, Height)) > 100, $"title at {at} s"));
        Assert.All(TitleGone, at => Assert.True(Magenta(Picture(wide, at, Width, Height)) < 10, $"no title at {at} s"));

        // The tall cut at 3 s of the export is the first take's picture at 4 s, cut where the character was.
        var cut = (int)Math.Round(Height * 720.0 / 1280);
        var centre = (CutAt(Gray(Picture(first, 4.0, Width, Height)), Gray(Picture(tall, 3.0, cut, Height)), cut) + cut / 2.0) / Width;
        var logged = TakeTrack.Load(TakeTrack.PathOf(first))!.MinBy(f => Math.Abs(f.Seconds - 4.0));
        Assert.True(logged.InView);
        Assert.InRange(centre, logged.X - 0.10, logged.X + 0.10);

        // The gallery lists both new videos beside the originals, each with its picture.
        var listed = GalleryFiles.List(videos, Path.Combine(folder, "data", "imageClips"));
        Assert.Equal(exported.Concat(originals!).Order(StringComparer.Ordinal), listed.Select(f => f.BaseName).Order(StringComparer.Ordinal));
        Assert.All(listed, f => Assert.True(f.HasVideo && f.HasThumbnail, f.BaseName));
    }

    [GeneratedRegex(@"Saved as a new video in the gallery: (\w+)\.")]
    private static partial Regex ExportLine();

    private static string Video(string folder, string name) => Path.Combine(folder, name + ".mp4");

    /// <summary>The left edge, in pixels of <paramref name="source"/>, where a <paramref name="width"/>-wide slice looks most like <paramref name="cut"/>.</summary>
    private static int CutAt(float[] source, float[] cut, int width) =>
        Enumerable.Range(0, Width - width + 1).MinBy(x =>
        {
            var difference = 0f;
            for (var y = 0; y < Height; y++)
            for (var c = 0; c < width; c++)
                difference += Math.Abs(source[y * Width + x + c] - cut[y * width + c]);
            return difference;
        });

    private static int Magenta(byte[] rgb) =>
        Enumerable.Range(0, rgb.Length / 3).Count(i => rgb[3 * i] > 190 && rgb[3 * i + 1] < 90 && rgb[3 * i + 2] > 190);

    private static float[] Gray(byte[] rgb) => [.. Enumerable.Range(0, rgb.Length / 3).Select(i => 0.3f * rgb[3 * i] + 0.59f * rgb[3 * i + 1] + 0.11f * rgb[3 * i + 2])];

    /// <summary>The picture at <paramref name="seconds"/>, scaled to <paramref name="width"/> x <paramref name="height"/>, as RGB bytes.</summary>
    private static byte[] Picture(string video, double seconds, int width, int height)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", video, "-frames:v", "1",
                     "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(bytes);
        process.WaitForExit();
        Assert.Equal(width * height * 3, bytes.Length);
        return bytes.ToArray();
    }

    private static double Pictures(string video) => TestVideos.Seconds(TestVideos.Stream(video, "video"));
}
