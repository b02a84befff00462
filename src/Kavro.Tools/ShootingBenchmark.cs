/*
 * Times the shooting scene by driving the engine and its renderers by hand, one frame at a time.
 * Run opens one graphics context that all measurements share, then calls Measure twice per
 * environment, with one character and with the maximum. Measure builds a new engine on a temporary
 * folder, has Stage load and fill the scene, and only then collects what it times. Stage takes its
 * engine and host from the caller, so the recording benchmark can prepare the same scene for its
 * own window.
 */
using System.Diagnostics;
using System.Numerics;
using Kavro.App;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.Platform.Animation;
using Kavro.Platform.Audio;
using Kavro.Platform.Host;
using Kavro.Platform.Physics;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.Tools;

/// <summary>
/// Prints, for every environment at the window's size, the shooting scene's frame time with one
/// character and with ten (all animating, the active one walking) and their ratio, and, with ten,
/// the physics step and the time the animators take to pose the bodies.
/// </summary>
public static class ShootingBenchmark
{
    /// <summary>
    /// The first 30 passes run in full but are not counted; the averages cover the 120 after them,
    /// so the loop makes 150.
    /// </summary>
    private const int Warmup = 30, Frames = 120;

    public static int Run(TextWriter output)
    {
        if (!GraphicsContext.DisplayAvailable)
        {
            output.WriteLine("shooting scene frames: skipped (no display; run under xvfb-run)");
            return 0;
        }
        using var context = GraphicsContext.Open();
        var environments = (List<string>)CharectorAsset.loadUIAssets()["Enviroments"];
        for (var k = 0; k < environments.Count; k++)
        {
            var one = Measure(k, 1);
            var ten = Measure(k, GameManagerHelper.MaxCharacters);
            // With 4 ms for one character and 10 ms for ten, this prints 100 fps and a ratio of
            // 2.50.
            output.WriteLine($"shooting {environments[k]} at {ten.Width}x{ten.Height}: 1 character {one.FrameMs:F2} ms, " +
                             $"{ten.Characters} characters {ten.FrameMs:F2} ms ({1000 / ten.FrameMs:F0} fps), ratio {ten.FrameMs / one.FrameMs:F2}; " +
                             $"with {ten.Characters}: physics step {ten.PhysicsMs:F3} ms, posing {ten.PoseMs:F3} ms a frame, {ten.DrawCalls} draw calls");
        }
        return 0;
    }

    /// <summary>
    /// The times are means in milliseconds over the counted frames, while DrawCalls is the last
    /// frame's alone. Characters is counted in the scene, not copied from the request.
    /// </summary>
    private sealed record Figures(int Width, int Height, int Characters, double FrameMs, double PhysicsMs, double PoseMs, int DrawCalls);

    private static Figures Measure(int environment, int characters)
    {
        var folder = Directory.CreateTempSubdirectory("kavro-bench-").FullName;
        try
        {
            var engine = KavroApp.CreateEngine(folder);
            // The scene starts the microphone; it closes with the measurement.
            using var microphone = engine.Services.Get<Microphone>();
            var host = new HeadlessHost(engine: engine);
            var director = Stage(engine, host, environment, characters);
            var ui = new UiRenderer(engine.Services.Get<FontLibrary>());
            engine.Services.Set(ui);
            var scene = new SceneRenderer();
            using var target = new RenderTarget(engine.ScreenWidth, engine.ScreenHeight, supersample: 1);
            var physics = PhysicsWorld.Find(engine);
            var animators = director.mCharectors!.GetComponentsInChildren<Animator>().ToList();
            double frames = 0, steps = 0, pose = 0;
            int physicsSteps = 0, drawCalls = 0;
            var watch = new Stopwatch();
            for (var i = 0; i < Warmup + Frames; i++)
            {
                watch.Restart();
                host.Step();
                target.Begin(Color.Black);
                scene.Render(engine);
                // Read before the interface is drawn, so the figure is taken from the scene's
                // renderer alone.
                drawCalls = scene.DrawCalls;
                ui.Render(engine);
                target.End();
                Graphics.Flush();
                var ms = watch.Elapsed.TotalMilliseconds;
                if (i < Warmup) continue;
                frames += ms;
                // The product is null when there is no physics world, and then 0 is added; a step
                // of 0.002 s adds 2.
                steps += physics?.LastStepSeconds * 1000 ?? 0;
                physicsSteps++;
                // Posing is timed by evaluating the animators once more, after the frame's time
                // was taken, so this extra work stays out of the frame figure.
                watch.Restart();
                foreach (var a in animators) a.Evaluate(0);
                pose += watch.Elapsed.TotalMilliseconds;
            }
            return new Figures(engine.ScreenWidth, engine.ScreenHeight, director.mCharectors.Transform.ChildCount, frames / Frames,
                steps / physicsSteps, pose / Frames, drawCalls);
        }
        finally
        {
            // The using declarations inside the try are disposed before this runs, so the
            // microphone is closed before the folder goes, also when a measurement throws.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The scene with the characters set up, the tour put away, the active one walking and the others dancing.</summary>
    internal static GameManagerHelper Stage(Engine engine, HeadlessHost host, int environment, int characters)
    {
        // The saver is looked up in the start-up scene and must hold the characters and the
        // environment before the shooting scene loads.
        engine.Scenes.LoadScene(StartupScene.Name);
        var saver = engine.Scenes.FindWithTag(GameSaver.Tag)!.GetComponent<GameSaver>()!;
        saver.charectors = [.. Enumerable.Range(0, characters).Select(i => new CharectorObj("Men-Hair-1", null, null, "Top-1", "Bottom-1", null, null,
            "CHR" + (i + 1), 1f, "normal", Color.White, Color.Black, Color.FromBytes(204, 52, 37), Color.Black, Color.Black, Color.Black, 1f, null))];
        // The ids 0 to characters - 1 are the positions in the list just built.
        saver.finalCharectorsIds = [.. Enumerable.Range(0, characters)];
        saver.EnvirmentPos = environment;
        engine.Scenes.LoadScene(ShootingScene.Name);
        var director = engine.Scenes.Find(GameManagerHelper.ObjectName)!.GetComponent<GameManagerHelper>()!;
        // Set-up completes while the host runs, so the joystick and the characters' children are
        // touched only after this wait.
        host.RunUntil(() => director.isCharecterSetup);
        director.enableorDisableTimelineAnimation(false);
        director.joystick!.SetDirection(new Vector2(0.3f, 1f));
        // Child 0 is skipped, so a single character gets no dance. The names cycle through six:
        // child 1 plays Anim-2, child 5 Anim-6, child 6 Anim-1.
        for (var i = 1; i < director.mCharectors!.Transform.ChildCount; i++)
            director.mCharectors.Transform.GetChild(i).GameObject.GetComponent<MainCharector>()!.playAnimation("Anim-" + (1 + i % 6));
        return director;
    }
}
