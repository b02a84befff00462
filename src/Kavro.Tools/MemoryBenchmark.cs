using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kavro.App;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.UI;
using Kavro.Platform.Window;

namespace Kavro.Tools;

/// <summary>
/// Prints the program's resident memory at the main screen, after each of five takes and after a
/// stay in the shooting scene, each with its largest parts (managed heap, textures, render targets
/// and meshes on the graphics card, the rest native), and whether what the program holds grows from
/// take to take or while the scene plays.
/// </summary>
public static class MemoryBenchmark
{
    public const double DefaultSceneMinutes = 5;
    private const double TakeSeconds = 10, SettleSeconds = 2;
    private const int Takes = 5;
    private const int Characters = 2;
    // Allocator and driver caches settle by the second take; after it a take may add this much at most.
    private const double TakeGrowthGoalMb = 2;

    private sealed record Sample(string When, long Resident, long Managed, long LargeObjects, long Committed, int Textures, long TextureBytes,
        int Targets, long TargetBytes, int Meshes, long MeshBytes)
    {
        // Freed memory is handed back first (the collector's and the C allocator's), so that what
        // is left is what the program holds.
        public static Sample Take(string when)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            _ = MallocTrim(0);
            var info = GC.GetGCMemoryInfo();
            // The large object heap holds the pictures and sound buffers.
            return new Sample(when, ResidentBytes(), info.HeapSizeBytes, info.GenerationInfo[3].SizeAfterBytes, info.TotalCommittedBytes, GpuTally.Textures, GpuTally.TextureBytes,
                GpuTally.RenderTargets, GpuTally.RenderTargetBytes, GpuTally.Meshes, GpuTally.MeshBytes);
        }

        /// <summary>Resident memory less the collector's committed but free space, which it hands back when it likes.</summary>
        public long Held => Resident - (Committed - Managed);

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture,
                "{0,-30} {1,7:F1} MB resident ({11:F1} held): managed heap {2:F1} MB ({12:F1} in large objects, {3:F1} committed), {4} textures {5:F1} MB, " +
                "{6} render targets {7:F1} MB, {8} meshes {9:F1} MB, the rest native {10:F1} MB",
                When, Mb(Resident), Mb(Managed), Mb(Committed), Textures, Mb(TextureBytes), Targets, Mb(TargetBytes), Meshes, Mb(MeshBytes),
                Mb(Resident - Committed), Mb(Held), Mb(LargeObjects));
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    public static int Run(TextWriter output, double sceneMinutes)
    {
        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("memory: skipped (no display; run under xvfb-run)");
            return 0;
        }
        var folder = Directory.CreateTempSubdirectory("kavro-mem-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            // The scene starts the microphone; it closes with the measurement.
            using var microphone = engine.Services.Get<Microphone>();
            using var sound = AudioOutput.Start(engine.Services.Get<AudioMixer>(), _ => { }, tryDevice: false);
            // Frames go through the real window, presented as the program's are.
            var window = new RaylibHost(engine, new WindowOptions { Title = "Kavro bench", Resizable = false });
            if (!window.Open()) return 1;
            try
            {
                var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
                engine.Services.Set(ui);
                window.AddRenderer(ui);
                window.AddRenderer(new SceneRenderer());
                engine.Services.Set<ISnapshotSource>(new MainCameraSnapshot(engine));
                engine.Services.Set(new CameraCapture());
                return Measure(output, engine, () => window.RunFrame(), sceneMinutes);
            }
            finally
            {
                window.Close();
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int Measure(TextWriter output, Engine engine, Action frame, double sceneMinutes)
    {
        var samples = new List<Sample>();
        engine.Scenes.LoadScene(StartupScene.Name);
        engine.Scenes.LoadScene(MainScreenScene.Name);
        for (var i = 0; i < 120; i++) frame();
        samples.Add(Sample.Take("at the main screen"));

        var director = ShootingBenchmark.Stage(engine, new HeadlessHost(engine: engine), 0, Characters);
        var afterTake = new List<Sample>();
        for (var take = 1; take <= Takes; take++)
        {
            if (!Record(director, frame)) output.WriteLine($"memory: take {take} did not finish");
            afterTake.Add(Sample.Take($"after {take} take{(take == 1 ? "" : "s")} of {TakeSeconds:F0} s"));
        }
        samples.AddRange(afterTake);
        Stay(frame, sceneMinutes);
        var stayed = Sample.Take($"after {sceneMinutes:0.##} min in the scene");
        samples.Add(stayed);

        output.WriteLine($"Memory, {Characters} characters in the shooting scene (frames through the window):");
        foreach (var s in samples) output.WriteLine("  " + s);
        var growth = (Mb(afterTake[^1].Held) - Mb(afterTake[1].Held)) / (Takes - 2);
        var managedGrowth = (Mb(afterTake[^1].Managed) - Mb(afterTake[1].Managed)) / (Takes - 2);
        var textures = afterTake[^1].Textures + afterTake[^1].Targets - afterTake[1].Textures - afterTake[1].Targets;
        var meshes = afterTake[^1].Meshes - afterTake[1].Meshes;
        BenchReport.Goal(output, growth <= TakeGrowthGoalMb && managedGrowth <= TakeGrowthGoalMb / 2 && textures <= 0 && meshes <= 0,
            string.Format(CultureInfo.InvariantCulture,
                "nothing grows from take to take (takes 2 to {0}): {1:+0.0;-0.0} MB held a take (at most {2:F0}), managed heap {3:+0.0;-0.0} MB a take, " +
                "{4:+0;-0;0} textures and render targets, {5:+0;-0;0} meshes", Takes, growth, TakeGrowthGoalMb, managedGrowth, textures, meshes));
        var stayGrowth = Mb(stayed.Held) - Mb(afterTake[^1].Held);
        BenchReport.Goal(output, stayGrowth <= TakeGrowthGoalMb, string.Format(CultureInfo.InvariantCulture,
            "nothing grows while the scene plays: {0:+0.0;-0.0} MB held over {1:0.##} min (at most {2:F0})", stayGrowth, sceneMinutes, TakeGrowthGoalMb));
        return 0;
    }

    private static bool Record(GameManagerHelper director, Action frame)
    {
        var previous = director.recordedVideoPath;
        director.recorderBtn!.IsOn = true;
        Stay(frame, TakeSeconds / 60);
        director.recorderBtn.IsOn = false;
        var deadline = Stopwatch.StartNew();
        while (director.recordedVideoPath == previous && deadline.Elapsed.TotalSeconds < 120) frame();
        // What finishing the file left behind settles in the next seconds.
        Stay(frame, SettleSeconds / 60);
        return director.recordedVideoPath != previous;
    }

    private static void Stay(Action frame, double minutes)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMinutes < minutes) frame();
    }

    private static long ResidentBytes()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
