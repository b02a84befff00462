using System.Diagnostics;
using System.Globalization;
using Kavro.App;
using Kavro.App.Data;
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.Tools;

/// <summary>
/// Prints what recording costs in "City" with ten characters: frames a second idle and while the
/// director records (and their ratio), the encoder's CPU time per video second, the time from STOP
/// to a playable file for a 60 s take, and the sound's offset from the pictures in a take of a
/// flash and a click once a second.
/// </summary>
public static class RecordingBenchmark
{
    private const string Environment = "City";
    private const double IdleSeconds = 5, TakeSeconds = 60, PatternSeconds = 10;

    public static int Run(TextWriter output)
    {
        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("recording: skipped (no display; run under xvfb-run)");
            return 0;
        }
        using var context = GraphicsContext.Open();
        var folder = Directory.CreateTempSubdirectory("kavro-rec-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            // The scene starts the microphone; it closes with the measurement.
            using var microphone = engine.Services.Get<Microphone>();
            var host = new HeadlessHost(engine: engine);
            engine.Services.Set<ISnapshotSource>(new MainCameraSnapshot(engine));
            engine.Services.Set(new CameraCapture());
            var environments = (List<string>)CharectorAsset.loadUIAssets()["Enviroments"];
            var director = ShootingBenchmark.Stage(engine, host, environments.IndexOf(Environment), GameManagerHelper.MaxCharacters);
            using var sound = AudioOutput.Start(engine.Services.Get<AudioMixer>(), _ => { }, tryDevice: false);
            var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
            engine.Services.Set(ui);
            var scene = new SceneRenderer();
            using var target = new RenderTarget(engine.ScreenWidth, engine.ScreenHeight, supersample: 1);
            void Frame()
            {
                host.Step();
                target.Begin(Color.Black);
                scene.Render(engine);
                ui.Render(engine);
                target.End();
                Graphics.Flush();
            }

            var idle = FramesPerSecond(Frame, IdleSeconds);
            var cpuBefore = ChildrenCpuSeconds();
            director.recorderBtn!.IsOn = true;
            var recording = FramesPerSecond(Frame, TakeSeconds);
            var stop = Stopwatch.StartNew();
            director.recorderBtn.IsOn = false;
            WaitForFile(director, Frame);
            var toPlayable = stop.Elapsed.TotalSeconds;
            var encoderCpu = ChildrenCpuSeconds() - cpuBefore;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "recording in {0} with {1} characters at {2}x{3} (off-screen): idle {4:F1} fps, recording {5:F1} fps, ratio {6:F2} (goal 0.90); " +
                "encoder {7:F2} CPU-s per video second; STOP to playable file {8:F2} s for a {9:F0} s take ({10:F1}% of the take, goal 1.2 s, 2%)",
                Environment, director.mCharectors!.Transform.ChildCount, engine.ScreenWidth, engine.ScreenHeight, idle, recording, recording / idle,
                encoderCpu / TakeSeconds, toPlayable, TakeSeconds, 100 * toPlayable / TakeSeconds));

            output.WriteLine(Offset(director, Frame));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static double FramesPerSecond(Action frame, double seconds)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    private static void WaitForFile(GameManagerHelper director, Action frame)
    {
        var previous = director.recordedVideoPath;
        var deadline = Stopwatch.StartNew();
        while (director.recordedVideoPath == previous && deadline.Elapsed.TotalSeconds < 120) frame();
    }

    /// <summary>A take in which the camera shows white and a click sounds at each whole second of the recording's clock.</summary>
    private static string Offset(GameManagerHelper director, Action frame)
    {
        var camera = Camera.Main(director.Engine)!;
        var speaker = director.GameObject.AddComponent<AudioSource>();
        var rate = director.Engine.Services.Get<AudioMixer>().SampleRate;
        var click = new AudioClip("click", [.. Enumerable.Repeat(0.9f, rate / 200)], rate);
        var (clear, far) = (camera.ClearColor, camera.FarClip);
        director.recorderBtn!.IsOn = true;
        var lastSecond = -1;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < PatternSeconds)
        {
            var t = director.clock!.Seconds;
            // A quarter of a second, so that even a slow machine draws each flash.
            var flash = t - Math.Floor(t) < 0.25 && t >= 1;
            // Nothing but the clear colour is drawn while the far plane hugs the near one.
            (camera.ClearColor, camera.FarClip) = flash ? (Color.White, camera.NearClip * 1.01f) : (clear, far);
            if (flash && (int)t != lastSecond)
            {
                lastSecond = (int)t;
                speaker.PlayOneShot(click);
            }
            frame();
        }
        (camera.ClearColor, camera.FarClip) = (clear, far);
        director.recorderBtn.IsOn = false;
        var previous = director.recordedVideoPath;
        WaitForFile(director, frame);
        if (director.recordedVideoPath is not { } file || file == previous) return "audio/video offset: the pattern take did not finish";
        var flashes = FlashTimes(file);
        var clicks = ClickTimes(file, rate);
        // In order, one pair a second: an offset of more than half a second still shows as itself.
        var offsets = flashes.Zip(clicks, (f, c) => c - f).Order().ToList();
        if (offsets.Count == 0 || flashes.Count != clicks.Count)
            return $"audio/video offset: {flashes.Count} flashes and {clicks.Count} clicks in the take, which do not pair up";
        return string.Format(CultureInfo.InvariantCulture,
            "audio/video offset (sound after picture), {0} flash-and-click pairs: median {1:F0} ms, from {2:F0} to {3:F0} ms (goal within 33 ms)",
            offsets.Count, 1000 * offsets[offsets.Count / 2], 1000 * offsets[0], 1000 * offsets[^1]);
    }

    // Start times of the runs of bright pictures, from the pictures shrunk to 16x9 grey.
    private static List<double> FlashTimes(string file)
    {
        var grey = Decode(file, "-an", "-vf", "scale=16:9,format=gray", "-f", "rawvideo");
        var times = new List<double>();
        var was = false;
        for (var f = 0; f * 144 + 144 <= grey.Length; f++)
        {
            var bright = grey.AsSpan(f * 144, 144).ToArray().Average(b => b) > 240;
            if (bright && !was) times.Add(f / 30.0);
            was = bright;
        }
        return times;
    }

    private static List<double> ClickTimes(string file, int rate)
    {
        var bytes = Decode(file, "-vn", "-ac", "1", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-f", "f32le");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        var times = new List<double>();
        for (var i = 0; i < samples.Length; i++)
            if (Math.Abs(samples[i]) > 0.75f && (times.Count == 0 || i / (double)rate - times[^1] > 0.5)) times.Add(i / (double)rate);
        return times;
    }

    private static byte[] Decode(string file, params string[] format)
    {
        using var process = FfmpegProcess.Start(["-i", file, .. format, "pipe:1"])
            ?? throw new InvalidOperationException($"{FfmpegProcess.Program} is not installed, so the take cannot be measured.");
        using var bytes = new MemoryStream();
        process.Output.CopyTo(bytes);
        process.WaitForExit();
        return bytes.ToArray();
    }

    // User and system time of the children this process has waited for, from /proc (ticks of 1/100 s).
    private static double ChildrenCpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / 100.0;
    }
}
