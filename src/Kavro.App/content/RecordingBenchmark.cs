using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.Media;

namespace Kavro.App.Content;

/// <summary>
/// Prints what recording costs besides drawing: the encoder's CPU time per video second for a
/// 1280x720 take at 30 frames a second fed in real time, and the time from STOP to a playable file.
/// </summary>
public static class RecordingBenchmark
{
    private const int TakeSeconds = 10;

    public static int Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("kavro-rec-bench-").FullName;
        try
        {
            var settings = new RecorderSettings(1280, 720, 48000, 1);
            var childrenBefore = ChildrenCpuSeconds();
            using var recorder = Mp4Recorder.Start(settings, Path.Combine(folder, "take.mp4"), out var error);
            if (recorder == null)
            {
                output.WriteLine($"recording: {error}");
                return 0;
            }
            var clock = new RecordingClock();
            var sound = new float[480];
            var fed = 0L;
            var repeats = 0;
            while (clock.Seconds < TakeSeconds)
            {
                var due = (int)(clock.Seconds * settings.FrameRate) - (int)recorder.FramesWritten;
                if (due > 0)
                {
                    if (recorder.RentPicture() is { } picture)
                    {
                        Paint(picture, recorder.FramesWritten);
                        recorder.WritePicture(picture, due);
                    }
                    else
                    {
                        recorder.RepeatPicture(due);
                        repeats += due;
                    }
                }
                for (; fed + sound.Length <= clock.Seconds * settings.SampleRate; fed += sound.Length) recorder.WriteSound(sound);
                Thread.Sleep(5);
            }
            var stop = Stopwatch.StartNew();
            recorder.Finish().GetAwaiter().GetResult();
            var finishing = stop.Elapsed.TotalSeconds;
            var encoder = ChildrenCpuSeconds() - childrenBefore;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "recording 1280x720 at 30 fps, {0} s take: encoder {1:F2} CPU-s per video second; STOP to playable file {2:F2} s " +
                "({3:F1}% of the take, goal 2%); {4} of {5} frames repeated for a busy encoder",
                TakeSeconds, encoder / TakeSeconds, finishing, 100 * finishing / TakeSeconds, repeats, recorder.FramesWritten));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // A moving gradient, so the encoder has real work, unlike a still picture.
    private static void Paint(byte[] rgba, long frame)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var x = (i / 4) % 1280;
            rgba[i] = (byte)(x + frame * 4);
            rgba[i + 1] = (byte)(i / 5120 + frame);
            rgba[i + 2] = 160;
            rgba[i + 3] = 255;
        }
    }

    // User and system time of the children this process has waited for, from /proc (ticks of 1/100 s).
    private static double ChildrenCpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / 100.0;
    }
}
