/*
 * Times three kinds of work on one BodyStudio stage: dressing a body that is already there,
 * building and dressing one anew, and drawing two characters off-screen. The first two need no
 * graphics context, so they run first and still print where there is no display; only the drawing
 * is skipped then, and the result stays 0. The drawing part switches the stage's SkinnedMeshBatch
 * components on and off to compare merged with part-by-part drawing.
 */
using System.Diagnostics;
using System.Numerics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Rendering;

namespace Kavro.Tools;

/// <summary>Prints how long dressing a body takes, and one frame of two characters (with a
/// mouth blend shape changing every frame, as lip-sync does).</summary>
public static class BodyBenchmark
{
    public static int Run(TextWriter output)
    {
        var stage = new BodyStudio();
        var record = BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37));
        stage.Dress([record]);
        var watch = Stopwatch.StartNew();
        const int dressings = 200;
        // The Dress above is outside the clock, so this times repeated dressings of one existing
        // body.
        for (var i = 0; i < dressings; i++) record.setupModel();
        output.WriteLine($"dress body (setupModel): {watch.Elapsed.TotalMilliseconds / dressings:F3} ms");

        watch.Restart();
        const int builds = 20;
        for (var i = 0; i < builds; i++) stage.Dress([record]);
        output.WriteLine($"instantiate and dress a body: {watch.Elapsed.TotalMilliseconds / builds:F3} ms");

        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("render: skipped (no display; run under xvfb-run)");
            return 0;
        }
        using var context = GraphicsContext.Open();
        var pair = new[] { BodyStudio.DefaultRecord("CHR", Color.FromBytes(204, 52, 37)), BodyStudio.DefaultRecord("CHR2", Color.FromBytes(37, 66, 255)) };
        stage.Dress(pair);
        var heads = stage.Engine.Scenes.FindComponents<MeshRenderer>().Where(r => r.BlendShapeCount > 0).ToList();
        stage.Camera.Transform.LocalPosition = new Vector3(0, 0.75f, 2.9f);
        stage.Camera.Transform.LookAt(new Vector3(0, 0.62f, 0));

        using var target = new RenderTarget(1280, 720, supersample: 1);
        var renderer = new SceneRenderer();
        var batches = stage.Engine.Scenes.FindComponents<SkinnedMeshBatch>().ToList();
        // Merged and part by part, interleaved, the mouth moving every frame as lip-sync moves it.
        var times = new Dictionary<bool, List<double>> { [true] = [], [false] = [] };
        var draws = new Dictionary<bool, int>();
        const int frames = 30;
        // Run 0 only warms up and is not recorded, which leaves five figures for each mode.
        for (var run = 0; run < 6; run++)
        {
            foreach (var merged in new[] { true, false })
            {
                foreach (var b in batches) b.Enabled = merged;
                // Frames -5 to -1 follow the mode switch untimed; the clock restarts at frame 0.
                for (var f = -5; f < frames; f++)
                {
                    if (f == 0) watch.Restart();
                    // Adding 10 keeps the remainder from going negative: frame -5 gives weight 50,
                    // frame 0 gives 0, frame 9 gives 90.
                    foreach (var head in heads) head.SetBlendShapeWeight(HeadMeshes.Large, (f + 10) % 10 * 10);
                    target.Begin(Color.Black);
                    renderer.Render(stage.Engine);
                    target.End();
                    Graphics.Flush();
                }
                // Reading back waits for the drawing to finish, so the clock covers the drawing
                // itself and not just its submission.
                _ = target.ReadPixels();
                if (run > 0) times[merged].Add(watch.Elapsed.TotalMilliseconds / frames);
                draws[merged] = renderer.DrawCalls;
            }
        }
        string Figures(bool merged) => $"{times[merged].Min():F2} / {times[merged].Order().ElementAt(times[merged].Count / 2):F2} / {times[merged].Max():F2} ms, {draws[merged]} draw calls";
        output.WriteLine($"render two characters at 1280x720 off-screen, min / median / max of 5 runs: merged {Figures(true)}; part by part {Figures(false)}");
        return 0;
    }
}
