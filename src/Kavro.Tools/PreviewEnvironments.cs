using System.Diagnostics;
using Kavro.App.Art;
using Kavro.App.Data;
using Kavro.Platform.Cameras;
using Kavro.Platform.Rendering;

namespace Kavro.Tools;

/// <summary>Content review: renders every place with three characters at its first spawn points,
/// seen from where its opening tour ends (the picture its selector card shows), from where the
/// tour starts and at night, and prints its size and frame-time figures.</summary>
public static class PreviewEnvironments
{
    public const int Width = 960;
    public const int Height = 540;

    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        using var context = GraphicsContext.Open();
        foreach (var (name, _) in EnvironmentTemplates.All)
        {
            var clock = Stopwatch.StartNew();
            var stage = new PlaceStudio(name, 3);
            var layout = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            stage.Engine.Scenes.DestroyImmediate(stage.Engine.Resources.Instantiate(EnvironmentTemplates.TemplatePath(name), null, stage.Engine.Scenes.Active));
            var instance = clock.Elapsed.TotalMilliseconds;
            var keys = stage.Tour.Keys;
            ImageCodec.Save(stage.Shoot(keys[^1].Position, keys[^1].LookAt, Width, Height), Path.Combine(outDir, name + ".png"));
            ImageCodec.Save(stage.Shoot(keys[0].Position, keys[0].LookAt, Width, Height), Path.Combine(outDir, name + "-tour.png"));
            stage.Night();
            ImageCodec.Save(stage.Shoot(keys[^1].Position, keys[^1].LookAt, Width, Height), Path.Combine(outDir, name + "-night.png"));
            var mesh = stage.Place.Find("Static")!.GetComponent<MeshRenderer>()!.Mesh!;
            var draws = stage.Place.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh!.SubMeshes.Count);
            Console.WriteLine($"{name,-10} laid out in {layout,4:F0} ms, built again in {instance,4:F1} ms: {mesh.SubMeshes.Sum(s => s.Data.TriangleCount),6} static triangles " +
                $"in {mesh.SubMeshes.Count} pieces, at most {draws} draw calls, a tour of {stage.Tour.Duration:F0} s, " +
                $"{FrameMilliseconds(new PlaceStudio(name, 0), keys[^1]):F1} ms empty, {FrameMilliseconds(new PlaceStudio(name, EnvironmentBuilder.SpawnCount), keys[^1]):F1} ms with ten characters, a 1280x720 frame");
        }
        Console.WriteLine($"Wrote {EnvironmentTemplates.All.Length * 3} pictures to {Path.GetFullPath(outDir)}");
        return 0;
    }

    // Mean time of a frame drawn from the card's point of view, as the window draws it (no
    // supersampling), after one frame that uploads everything.
    private static double FrameMilliseconds(PlaceStudio stage, CameraKeyframe view)
    {
        using var target = new RenderTarget(1280, 720, supersample: 1);
        stage.Camera.Transform.Position = view.Position;
        stage.Camera.Transform.LookAt(view.LookAt);
        var renderer = new SceneRenderer();
        void Frame()
        {
            target.Begin(Color.Black);
            renderer.Render(stage.Engine);
            target.End();
            Graphics.Flush();
        }
        Frame();
        _ = target.ReadPixels();
        // The best of a few runs, so other work on the machine does not count.
        const int frames = 8;
        var best = double.MaxValue;
        for (var run = 0; run < 5; run++)
        {
            var clock = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++) Frame();
            _ = target.ReadPixels();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds / frames);
        }
        return best;
    }
}
