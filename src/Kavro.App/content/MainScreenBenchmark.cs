/*
 * Times 240 frames of the staged character panel and prints mean, median, 95th percentile and
 * allocated bytes per frame. Run creates the engine in a temporary folder, Stage brings the scene
 * to a fixed state and Measure times whatever frame delegate it is given. Without a display only
 * the logic is measured; with one, a second pass adds drawing on the same engine and scene,
 * continuing from where the first pass stopped.
 */
using System.Diagnostics;
using Kavro.App.MainScreen;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.Content;

/// <summary>
/// Prints the main screen's frame time on the character panel with seven roster characters and
/// three of them in the line-up: the frame's logic alone, and with drawing when there is a display.
/// </summary>
public static class MainScreenBenchmark
{
    private const int Frames = 240;
    /// <summary>
    /// Stage picks roster indexes up to 6, so this must stay at 7 or more.
    /// </summary>
    private const int RosterSize = 7;

    public static int Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("kavro-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            var host = new HeadlessHost(engine: engine);
            if (!GraphicsContext.DisplayAvailable)
            {
                // A machine without a display still gets the logic figures and exit code 0, so the
                // skipped drawing pass does not count as a failure.
                Measure(output, "main screen frame, logic only", Stage(engine, host), () => host.Step());
                output.WriteLine("main screen frame with drawing: skipped (no display; run under xvfb-run)");
                return 0;
            }
            using var context = GraphicsContext.Open();
            var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
            // Registered before Stage loads the scenes, so the renderer is already among the
            // services when their objects are created.
            engine.Services.Set(ui);
            var scene = new SceneRenderer();
            var manager = Stage(engine, host);
            Measure(output, "main screen frame, logic only", manager, () => host.Step());
            using var target = new RenderTarget(engine.ScreenWidth, engine.ScreenHeight, supersample: 1);
            // The delegate steps the logic as well, so this figure is the whole frame; the cost of
            // drawing is roughly the difference from the pass above.
            Measure(output, $"main screen frame with drawing at {engine.ScreenWidth}x{engine.ScreenHeight}", manager, () =>
            {
                host.Step();
                target.Begin(Color.Black);
                scene.Render(engine);
                ui.Render(engine);
                target.End();
                Graphics.Flush();
            });
            // Reads the target back after the last sample has been taken, so the cost of the read
            // is not in the printed figures.
            _ = target.ReadPixels();
            return 0;
        }
        finally
        {
            // Runs when a pass throws, too. The render target and the context belong to the try
            // block, so they are disposed before the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Opens the main screen on the character panel with the roster and line-up of the benchmark.</summary>
    private static UIManager Stage(Engine engine, HeadlessHost host)
    {
        engine.Scenes.LoadScene(StartupScene.Name);
        engine.Scenes.LoadScene(MainScreenScene.Name);
        var manager = engine.Scenes.Find(UIManager.ObjectName)!.GetComponent<UIManager>()!;
        host.Step();
        while (manager.gameSaver.charectors.Count < RosterSize) manager.AddNewCharector();
        manager.hideShowPanelUI("Home," + MainScreenChooseCharecter.Name);
        // Leaves time for the panel switch to end: hiding takes 0.22 s and showing 0.3 s.
        host.Advance(1f);
        foreach (var index in new[] { 0, 3, 6 }) manager.addCharecterToUI(index);
        // These untimed frames keep the work that follows a line-up change out of the samples.
        host.Step(30);
        return manager;
    }

    private static void Measure(TextWriter output, string what, UIManager manager, Action frame)
    {
        var times = new double[Frames];
        var watch = new Stopwatch();
        // Counts allocations of the current thread only. The times array and the stopwatch already
        // exist, and the difference is taken before sorting and formatting, so none of these is
        // included.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            watch.Restart();
            frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The percentiles are read by index from the sorted times: with 240 frames the median is
        // element 120 and the 95th percentile element 228.
        Array.Sort(times);
        output.WriteLine($"{what} ({manager.gameSaver.charectors.Count} in the roster, {manager.gameSaver.finalCharectorsIds.Count} in the line-up): " +
                         $"mean {times.Average():F3} ms, median {times[Frames / 2]:F3} ms, 95th percentile {times[Frames * 95 / 100]:F3} ms, {bytes / Frames} bytes allocated a frame");
    }
}
