/*
 * Times character bodies in three stages and writes an average for each to the given writer. Run
 * re-dresses one record, then instantiates and dresses it anew, and last draws two characters into
 * a render target. The stages share one preview stage and one stopwatch, which is restarted before
 * each later measurement.
 */
using System.Diagnostics;
using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.App.Content;

/// <summary>Prints how long dressing a body takes, and one frame of two characters (with a
/// mouth blend shape changing every frame, as lip-sync does).</summary>
public static class BodyBenchmark
{
    public static int Run(TextWriter output)
    {
        var stage = new PreviewBody.Stage();
        var record = PreviewBody.DefaultRecord("CHR", Color.FromBytes(204, 52, 37));
        // Dressed once before the watch starts, so first-use work stays out of the average.
        stage.Dress([record]);
        var watch = Stopwatch.StartNew();
        const int dressings = 200;
        for (var i = 0; i < dressings; i++) record.setupModel();
        output.WriteLine($"dress body (setupModel): {watch.Elapsed.TotalMilliseconds / dressings:F3} ms");

        watch.Restart();
        const int builds = 20;
        for (var i = 0; i < builds; i++) stage.Dress([record]);
        output.WriteLine($"instantiate and dress a body: {watch.Elapsed.TotalMilliseconds / builds:F3} ms");

        // Without a display the two dressing figures are already printed, and the run still
        // returns 0.
        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("render: skipped (no display; run under xvfb-run)");
            return 0;
        }
        using var context = GraphicsContext.Open();
        var pair = new[] { PreviewBody.DefaultRecord("CHR", Color.FromBytes(204, 52, 37)), PreviewBody.DefaultRecord("CHR2", Color.FromBytes(37, 66, 255)) };
        stage.Dress(pair);
        var heads = stage.Engine.Scenes.FindComponents<MeshRenderer>().Where(r => r.BlendShapeCount > 0).ToList();
        stage.Camera.Transform.LocalPosition = new Vector3(0, 0.75f, 2.9f);
        stage.Camera.Transform.LookAt(new Vector3(0, 0.62f, 0));

        using var target = new RenderTarget(1280, 720, supersample: 1);
        const int frames = 60;
        var renderer = new SceneRenderer();
        // Pass 0 is a warm-up with its time discarded; only pass 1 prints.
        for (var pass = 0; pass < 2; pass++)
        {
            watch.Restart();
            for (var f = 0; f < frames; f++)
            {
                // Weights step from 0 to 90 and start over: frame 13 gives 13 % 10 * 10 = 30.
                foreach (var head in heads) head.SetBlendShapeWeight(HeadMeshes.Large, f % 10 * 10);
                target.Begin(Color.Black);
                renderer.Render(stage.Engine);
                target.End();
                Graphics.Flush();
            }
            // Reading back waits for the queued drawing, so the time covers finished frames.
            _ = target.ReadPixels();
            if (pass == 1)
                output.WriteLine($"render two characters at 1280x720: {watch.Elapsed.TotalMilliseconds / frames:F2} ms a frame, {renderer.DrawCalls} draw calls");
        }
        return 0;
    }
}
