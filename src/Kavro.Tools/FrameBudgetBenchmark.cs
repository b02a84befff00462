/*
 * Opens the app's engine in a real window on a temporary data folder, then measures three
 * main-screen scenarios in interleaved runs, so that drift in the machine's speed falls on all of
 * them alike. Each run goes through TimeFrames three times: the window path, the same renderers
 * into an off-screen target, and a bare baseline frame. A Series per scenario gathers the figures,
 * which are printed and reused for the goals at the end. The idle, read-back and hit-test
 * measurements follow on the same open window and graphics context. A goal that is not met is only
 * printed and does not change the return value.
 */
using System.Diagnostics;
using System.Numerics;
using Kavro.App;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.Services;
using Kavro.Platform.UI;
using Kavro.Platform.Window;

namespace Kavro.Tools;

/// <summary>
/// Prints the frame budget of the main screen as the user gets it: frames through the real window
/// (input, frame, drawing with MSAA, present) beside the same frames drawn off-screen, each as
/// min / median / max of several interleaved runs' mean frame times, with bytes allocated and draw
/// calls per frame, and a plain raylib frame of the same triangles with the same shader measured in
/// the same run; then the resting window's CPU, a picture read back, pointer hit tests, and every
/// goal of the budget met or not.
/// </summary>
public static class FrameBudgetBenchmark
{
    private const int Runs = 5;
    private const int FramesPerRun = 60;
    private const int WarmUpFrames = 20;
    private const int RosterSize = 7;
    private const float IdleSeconds = 10f;
    /// <summary>
    /// IdleSeconds must be a whole multiple of this: MeasureIdle loops while below the quotient but
    /// divides by the quotient itself. Here 10 / 2 gives five slices in each mode.
    /// </summary>
    private const float IdleSlice = 2f;
    
    // Figures of one scenario, one entry per run.
    private sealed class Series
    {
        public List<double> Window { get; } = [];
        public List<double> Offscreen { get; } = [];
        public List<double> Baseline { get; } = [];
        /// <summary>
        /// This and the counters below are sums over the window runs only, while the lists above
        /// hold one mean per run.
        /// </summary>
        public long Bytes { get; set; }
        public long Frames { get; set; }
        public long DrawCalls { get; set; }
        public long Triangles { get; set; }
        public long ModelDraws { get; set; }
        public long ModelViews { get; set; }
        /// <summary>
        /// Made once, after the first window run has supplied a triangle count, then used for all
        /// runs; Measure disposes it after printing.
        /// </summary>
        public BaselineFrame? BaselineFrame { get; set; }

        /// <summary>
        /// The floor of 1 keeps a series without frames at 0 instead of dividing by zero.
        /// </summary>
        public double BytesPerFrame => Bytes / (double)Math.Max(1, Frames);
        public double DrawsPerFrame => DrawCalls / (double)Math.Max(1, Frames);
        public int TrianglesPerFrame => (int)(Triangles / Math.Max(1, Frames));
    }

    /// <summary>
    /// Show must bring the screen to the scenario's state whatever scenario was shown before, since
    /// the runs alternate.
    /// </summary>
    private sealed record Scenario(string Name, Action<UIManager> Show);

    /// <summary>
    /// The nested finally blocks close the window before the data folder is deleted. If the window
    /// does not open, the result is 1 and the folder is still deleted.
    /// </summary>
    public static int Run(TextWriter output)
    {
        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("frame budget: skipped (no display; run under xvfb-run)");
            return 0;
        }
        var folder = Directory.CreateTempSubdirectory("kavro-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            var host = new RaylibHost(engine, new WindowOptions { Title = "Kavro bench", Resizable = false });
            if (!host.Open()) return 1;
            try
            {
                return Measure(output, engine, host);
            }
            finally
            {
                host.Close();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(TextWriter output, Engine engine, RaylibHost host)
    {
        // The same two renderer instances serve the window and the off-screen frames, so both
        // paths do the same drawing work, and TimeFrames can read its counters from them.
        var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
        engine.Services.Set(ui);
        host.AddRenderer(ui);
        var scene = new SceneRenderer();
        host.AddRenderer(scene);
        engine.Services.Set<ISnapshotSource>(new MainCameraSnapshot(engine));
        var manager = Stage(engine);

        Scenario[] scenarios =
        [
            new("Home, static", m => ShowPanel(m, "Home")),
            new("main screen, 1 character", m => ShowLineUp(m, 1)),
            new("main screen, 7 characters", m => ShowLineUp(m, RosterSize)),
        ];
        var series = scenarios.ToDictionary(s => s, _ => new Series());
        using var offscreen = new RenderTarget(engine.ScreenWidth, engine.ScreenHeight, supersample: 1);
        // Neither resting nor a frame-rate target may pace the timed loops, or the figures would
        // show waiting instead of work. The target goes back to 60 before the idle measurement.
        host.RestWhenIdle = false;
        engine.TargetFrameRate = 0;
        for (var run = 0; run < Runs; run++)
        {
            foreach (var scenario in scenarios)
            {
                var s = series[scenario];
                scenario.Show(manager);
                // These frames absorb the cost of the switch that Show has just made.
                for (var i = 0; i < WarmUpFrames; i++) host.RunFrame();
                // Only this call passes the series, so bytes, draw calls and triangles come from
                // the window path; the off-screen and baseline calls pass null and give times
                // alone.
                s.Window.Add(TimeFrames(() => host.RunFrame(), s, scene, ui));
                s.Offscreen.Add(TimeFrames(() =>
                {
                    engine.Frame(1f / 60f);
                    offscreen.Begin(Color.Black);
                    scene.Render(engine);
                    ui.Render(engine);
                    offscreen.End();
                    Graphics.Flush();
                }, null, scene, ui));
                // This must come after the window run: before it the triangle count would be 0.
                // Later runs keep the first frame, so the baseline draws the same load throughout.
                s.BaselineFrame ??= new BaselineFrame(s.TrianglesPerFrame);
                s.Baseline.Add(TimeFrames(s.BaselineFrame.Draw, null, scene, ui));
            }
        }
        engine.TargetFrameRate = 60;

        output.WriteLine($"Frame budget at {engine.ScreenWidth}x{engine.ScreenHeight} on the window path (MSAA 4x, presented), " +
                         $"{Runs} interleaved runs of {FramesPerRun} frames; figures are min / median / max of the runs' mean frame times.");
        output.WriteLine($"The line-up scenarios show the character panel with {RosterSize} characters in the roster strip; " +
                         "for one character, six of the seven line-up places are hidden.");
        foreach (var scenario in scenarios)
        {
            var s = series[scenario];
            output.WriteLine($"  {scenario.Name}:");
            output.WriteLine($"    window      {BenchReport.Spread(s.Window)}");
            output.WriteLine($"    off-screen  {BenchReport.Spread(s.Offscreen)} (no MSAA, no present)");
            output.WriteLine($"    baseline    {BenchReport.Spread(s.Baseline)} (raylib alone, {s.BaselineFrame!.Triangles} triangles, cartoon shader)");
            output.WriteLine($"    ratio window / baseline {BenchReport.Median(s.Window) / BenchReport.Median(s.Baseline):F2}x; " +
                             $"{s.BytesPerFrame:F0} bytes allocated, {s.DrawsPerFrame:F1} draw calls, {s.TrianglesPerFrame} triangles a frame");
            s.BaselineFrame.Dispose();
        }

        // Taken by position, so the order of the scenarios array must stay home, one, seven.
        var (home, one, seven) = (series[scenarios[0]], series[scenarios[1]], series[scenarios[2]]);
        var idle = MeasureIdle(host, manager);
        output.WriteLine($"  Home at rest, {IdleSeconds:F0} s each, interleaved: {idle.Always:F2} cores drawing every frame, {idle.Resting:F2} cores resting " +
                         $"({idle.Drawn} of {idle.Drawn + idle.Rested} frames drawn while resting)");
        var readBack = MeasureReadBack();
        output.WriteLine($"  recorder picture, two characters at 1280x720: drawn and read back {readBack.Ms:F2} ms, the read-back alone {readBack.ReadMs:F2} ms, {readBack.Bytes / 1024.0:F1} KB allocated a picture");
        var hits = MeasureHitTests(engine, manager);
        output.WriteLine($"  pointer hit test on the character panel: {hits.Ms:F3} ms and {hits.Bytes} bytes a test");

        // The goal holds for the worst scenario, not for the average of the three.
        var worstBytes = Math.Max(home.BytesPerFrame, Math.Max(one.BytesPerFrame, seven.BytesPerFrame));
        // Draws are divided by model views drawn, not by frames: 42 draws over 7 views would give
        // 6.0 and just meet the goal.
        var perCharacter = seven.ModelDraws / (double)Math.Max(1, seven.ModelViews);
        var sevenOverOne = BenchReport.Median(seven.Window) / BenchReport.Median(one.Window);
        var idleShare = idle.Resting / idle.Always;
        output.WriteLine("Goals:");
        BenchReport.Goal(output, worstBytes < 16 * 1024, $"steady frames allocate under 16 KB: at most {worstBytes:F0} bytes a frame");
        BenchReport.Goal(output, perCharacter <= 6, $"at most 6 draw calls per character: {perCharacter:F1} (model views' draws per character drawn)");
        BenchReport.Goal(output, sevenOverOne <= 1.5, $"seven characters at most 1.5x the frame time of one: {sevenOverOne:F2}x");
        BenchReport.Goal(output, idleShare <= 0.3, $"idle Home at most 0.3 of the CPU of drawing every frame: {idleShare:F2}");
        // .NET puts objects of 85,000 bytes or more on the large object heap. One picture is 1280
        // x 720 x 4 = 3,686,400 bytes, so allocating a new buffer for each would miss this goal by
        // far.
        BenchReport.Goal(output, readBack.ReadMs < 4 && readBack.Bytes < 85_000, $"a 1280x720 picture read back under 4 ms with no large allocation: {readBack.ReadMs:F2} ms, {readBack.Bytes / 1024.0:F1} KB " +
                                                                    $"(with its drawing {readBack.Ms:F2} ms)");
        BenchReport.Goal(output, hits.Bytes == 0, $"a pointer move allocates nothing: {hits.Bytes} bytes a hit test");
        return 0;
    }

    /// <summary>Opens the main screen with the benchmark's roster, all of it in the line-up.</summary>
    private static UIManager Stage(Engine engine)
    {
        engine.Scenes.LoadScene(StartupScene.Name);
        engine.Scenes.LoadScene(MainScreenScene.Name);
        var manager = engine.Scenes.Find(UIManager.ObjectName)!.GetComponent<UIManager>()!;
        Step(engine, 1);
        while (manager.gameSaver.charectors.Count < RosterSize) manager.AddNewCharector();
        // The argument names the panel to hide and then the one to show, as in ShowPanel.
        manager.hideShowPanelUI("Home," + MainScreenChooseCharacter.Name);
        Step(engine, 60);
        // The indices refer to the roster, so it must already hold RosterSize characters.
        for (var index = 0; index < RosterSize; index++) manager.addCharecterToUI(index);
        Step(engine, 30);
        return manager;
    }

    private static void Step(Engine engine, int frames)
    {
        // Advances the engine by a fixed 1/60 s without the window, so 60 steps are one second of
        // engine time however long they really take.
        for (var i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }

    private static void ShowPanel(UIManager manager, string panel)
    {
        // Knows just two panels, Home and the character panel, and takes the other one as the
        // panel to hide. If the wanted panel is already found under Canvas, nothing is switched,
        // but the 90 frames (1.5 s of engine time) still run.
        var current = panel == "Home" ? MainScreenChooseCharacter.Name : "Home";
        if (manager.Find("Canvas/" + panel) == null) manager.hideShowPanelUI(current + "," + panel);
        Step(manager.Engine, 90);
    }

    private static void ShowLineUp(UIManager manager, int shown)
    {
        ShowPanel(manager, MainScreenChooseCharacter.Name);
        var lineUp = manager.Engine.Scenes.Find("TopCharacters")!.Transform;
        // Sets every place both ways, so going from one character back to seven turns the hidden
        // places on again. With shown = 1 only child 0 stays active.
        for (var i = 0; i < lineUp.ChildCount; i++) lineUp.GetChild(i).GameObject.SetActive(i < shown);
        Step(manager.Engine, 5);
    }

    // Mean milliseconds a frame over one run; the window runs also count bytes and draws.
    private static double TimeFrames(Action frame, Series? counts, SceneRenderer scene, UiRenderer ui)
    {
        // Counts this thread's allocations only; what other threads allocate during the run does
        // not show.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerRun; i++)
        {
            frame();
            if (counts == null) continue;
            // The renderers' figures are read after each frame and summed, which relies on them
            // describing that frame alone. The characters in the line-up are drawn by the UI
            // renderer's model views, hence the addition to the scene's own figures.
            var models = ui.ModelFigures;
            counts.DrawCalls += scene.DrawCalls + models.DrawCalls;
            counts.Triangles += scene.Triangles + models.Triangles;
            counts.ModelDraws += models.DrawCalls;
            counts.ModelViews += models.Views;
        }
        // Taken before the bookkeeping below, so that stays out of the time.
        var ms = watch.Elapsed.TotalMilliseconds / FramesPerRun;
        if (counts != null)
        {
            counts.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            counts.Frames += FramesPerRun;
        }
        return ms;
    }

    /// <summary>
    /// Gives CPU use in cores, processor time divided by wall time: 0.5 s of processor time in a 2
    /// s slice is 0.25 cores. It covers the whole process, all threads included.
    /// </summary>
    private static (double Always, double Resting, int Drawn, int Rested) MeasureIdle(RaylibHost host, UIManager manager)
    {
        ShowPanel(manager, "Home");
        var process = Process.GetCurrentProcess();
        double always = 0, resting = 0;
        var (drawn, rested) = (0, 0);
        for (var slice = 0; slice < IdleSeconds / IdleSlice; slice++)
        {
            // Both modes take turns within each slice, so a change in the machine's load reaches
            // both.
            foreach (var rest in new[] { false, true })
            {
                host.RestWhenIdle = rest;
                // Ten frames let the host settle in the new mode before the counters and the clock
                // are read.
                for (var i = 0; i < 10; i++) host.RunFrame();
                var (drawnBefore, restedBefore) = (host.FramesDrawn, host.FramesRested);
                // Process may keep figures it has read before; refreshing ahead of each reading
                // makes the difference span just this slice.
                process.Refresh();
                var cpu = process.TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                while (wall.Elapsed.TotalSeconds < IdleSlice) host.RunFrame();
                process.Refresh();
                var cores = (process.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
                if (rest)
                {
                    resting += cores;
                    (drawn, rested) = (drawn + host.FramesDrawn - drawnBefore, rested + host.FramesRested - restedBefore);
                }
                else always += cores;
            }
        }
        // Leaves the host drawing every frame, as it was on entry.
        host.RestWhenIdle = false;
        var slices = IdleSeconds / IdleSlice;
        return (always / slices, resting / slices, drawn, rested);
    }

    // The recorder's picture: two characters seen by a camera, drawn without supersampling and read
    // into a buffer kept from frame to frame.
    private static (double Ms, double ReadMs, long Bytes) MeasureReadBack()
    {
        // Uses a stage and an engine of its own, so the main screen's state has no part in the
        // figures.
        var stage = new BodyStudio();
        stage.Dress([BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37)), BodyStudio.DefaultRecord("CHR2", Color.FromBytes(37, 66, 255))]);
        stage.Camera.Transform.LocalPosition = new Vector3(0, 0.75f, 2.9f);
        stage.Camera.Transform.LookAt(new Vector3(0, 0.62f, 0));
        var renderer = new SceneRenderer();
        var pixels = new byte[1280 * 720 * 4];
        // One picture outside the clock takes the first-use costs. The buffer is also allocated
        // before the byte count starts, so it is not charged to the pictures.
        renderer.RenderCamera(stage.Engine, stage.Camera, 1280, 720).ReadPixels(pixels);
        const int pictures = 20;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var reading = new Stopwatch();
        for (var i = 0; i < pictures; i++)
        {
            var target = renderer.RenderCamera(stage.Engine, stage.Camera, 1280, 720);
            target.ReadPixels(pixels);
            // A second read finds the drawing finished, so it times the copy alone.
            reading.Start();
            target.ReadPixels(pixels);
            reading.Stop();
        }
        // Subtracting the second reads leaves the drawing with its first read-back. The byte
        // figure covers both reads, averaged over the pictures.
        var total = (watch.Elapsed - reading.Elapsed).TotalMilliseconds;
        return (total / pictures, reading.Elapsed.TotalMilliseconds / pictures, (GC.GetAllocatedBytesForCurrentThread() - bytes) / pictures);
    }

    private static (double Ms, long Bytes) MeasureHitTests(Engine engine, UIManager manager)
    {
        // All seven characters are shown so that the points below have models to hit.
        ShowLineUp(manager, RosterSize);
        const int tests = 200;
        // Untimed tests first, so one-off work and its allocations stay out of the figures.
        for (var i = 0; i < 20; i++) _ = engine.Input.HitTest(Point(i));
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < tests; i++) _ = engine.Input.HitTest(Point(i));
        // The byte division is in whole numbers, so the result is rounded down. The points stay
        // within x 100 to 1179 and y 250 to 669; test 21, for example, wraps round to (133, 607).
        return (watch.Elapsed.TotalMilliseconds / tests, (GC.GetAllocatedBytesForCurrentThread() - bytes) / tests);

        // Points sweep the line-up and the strip, where the models are.
        Vector2 Point(int i) => new(100 + i * 53 % 1080, 250 + i * 37 % 420);
    }
}
