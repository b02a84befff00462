using System.Diagnostics;
using System.Globalization;
using Kavro.App;
using Kavro.App.Data;
using Kavro.App.VideoEditor;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Tools;

/// <summary>
/// Prints how long the editor's export of a 60 s take takes against the take's length, in both
/// shapes with a trim and a title (one encode each) and as the whole landscape take (a stream copy);
/// the goal is at most as long as the video.
/// </summary>
public static class ExportBenchmark
{
    private const double TakeSeconds = 60, Goal = 1.0;

    public static int Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("kavro-export-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            var store = engine.Scenes.Active.Create("GameSaver");
            store.Tag = GameSaver.Tag;
            store.AddComponent<GameSaver>();
            var take = Path.Combine(folder, "rec_bench.mp4");
            if (!MakeTake(take))
            {
                output.WriteLine("export: skipped (ffmpeg could not make the 60 s take)");
                return 1;
            }
            var export = new VideoExport(engine.Services.Get<FontLibrary>());
            var title = new TitleCard("Kavro bench", 4, new Color(1, 0.8f, 0.2f));
            output.WriteLine($"export: a {TakeSeconds:F0} s 1280x720 take at 30 fps with sound");
            var worst = 0.0;
            foreach (var (name, plan) in new (string, EditPlan)[]
                     {
                         ("landscape, trimmed 1 s each end, title", new EditPlan([new EditClip(take, 1, TakeSeconds - 1)], title, ExportShape.Landscape)),
                         ("portrait, trimmed 1 s each end, title", new EditPlan([new EditClip(take, 1, TakeSeconds - 1)], title, ExportShape.Portrait)),
                         ("landscape whole (stream copy)", new EditPlan([new EditClip(take, 0, TakeSeconds)], null, ExportShape.Landscape)),
                     })
            {
                var watch = Stopwatch.StartNew();
                export.RunAsync(plan, new Progress<ExportProgress>(), CancellationToken.None).GetAwaiter().GetResult();
                var ratio = watch.Elapsed.TotalSeconds / TakeSeconds;
                worst = Math.Max(worst, ratio);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-42} {watch.Elapsed.TotalSeconds,6:F2} s  = {ratio:F2}x the video's length"));
            }
            BenchReport.Goal(output, worst <= Goal, string.Create(CultureInfo.InvariantCulture, $"export at most {Goal:F1}x the video's length (slowest {worst:F2}x)"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A take like a recording: a moving picture at the recorder's bit rate and a tone, and a sidecar whose
    // character walks to and fro and hands over to another every 10 s.
    private static bool MakeTake(string path)
    {
        var seconds = TakeSeconds.ToString(CultureInfo.InvariantCulture);
        using (var ffmpeg = FfmpegProcess.Start(["-y", "-f", "lavfi", "-i", $"testsrc2=size=1280x720:rate=30:duration={seconds}",
                   "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=48000:duration={seconds}",
                   "-c:v", "libx264", "-preset", "veryfast", "-b:v", "10M", "-g", "60", "-pix_fmt", "yuv420p", "-c:a", "aac", "-b:a", "64k", path]))
        {
            if (ffmpeg == null) return false;
            ffmpeg.WaitForExit();
            if (ffmpeg.ExitCode != 0) return false;
        }
        var frames = (int)(TakeSeconds * 30);
        File.WriteAllLines(TakeTrack.PathOf(path), Enumerable.Range(0, frames).Select(i =>
        {
            var character = i / 300 % 2;
            var x = (float)(0.5 + 0.3 * Math.Sin(i / 45.0) * (character == 0 ? 1 : -1));
            return TakeTrack.Line(new TrackFrame(i, i / 30.0, character, x, 0.4f));
        }));
        return true;
    }
}
