using System.Numerics;
using System.Runtime.InteropServices;
using Kavro.Platform.Host;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;
using Raylib_cs;

namespace Kavro.Platform.Window;

/// <summary>
/// Runs the engine in a native window: polls the window's input into the engine's input path,
/// runs a frame, then draws the frame's layers.
/// </summary>
public sealed class RaylibHost(Engine engine, WindowOptions options) : IScreenshotService
{
    private readonly Queue<string> screenshots = new();
    private readonly List<IFrameRenderer> renderers = new();
    private readonly HashSet<KeyboardKey> heldKeys = new();
    private IPointerSource pointer = new PolledPointer();
    private InputEvent lastPad = InputEvent.Pad(Vector2.Zero, Vector2.Zero, 0);

    // Raylib's face and shoulder buttons in the usual joystick numbering (see GamepadButton).
    private static readonly Raylib_cs.GamepadButton[] PadButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
    ];

    public Engine Engine { get; } = engine;

    public void AddRenderer(IFrameRenderer renderer)
    {
        renderers.Add(renderer);
        renderers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>
    /// Whether frames in which nothing changed (see <see cref="Engine.Changed"/>) go undrawn: the
    /// window keeps its picture and the host only polls input at the frame rate, redrawing at
    /// <see cref="RestingRedrawSeconds"/> intervals in case something changed unseen.
    /// </summary>
    public bool RestWhenIdle { get; set; } = true;

    public const float RestingRedrawSeconds = 0.5f;

    /// <summary>Frames drawn and frames rested since the window opened.</summary>
    public int FramesDrawn { get; private set; }
    public int FramesRested { get; private set; }

    private readonly System.Diagnostics.Stopwatch clock = new();
    private double lastFrameAt;
    private double lastDrawAt;
    private (int, int) drawnSize;

    /// <summary>Opens the window, calls <paramref name="start"/> once the graphics context exists, and runs until closed.</summary>
    public int Run(Action<RaylibHost> start)
    {
        if (!Open()) return 1;
        // A polite stop from the system closes the window like its close button, so everything is put away.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        try
        {
            start(this);
            var runTime = 0f;
            var quitAfter = options.QuitAfterSeconds ?? (options.ScreenshotPath != null ? 3f : (float?)null);
            while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
            {
                var last = quitAfter.HasValue && runTime >= quitAfter.Value;
                runTime += RunFrame(last ? options.ScreenshotPath : null);
                if (last) break;
            }
        }
        finally
        {
            Close();
        }
        return Engine.ExitCode;
    }

    // A window opened by OpenAhead, there for the next host to take.
    private static bool openedAhead;

    /// <summary>Opens the window and its graphics context, or takes the one <see cref="OpenAhead"/> opened;
    /// false (with the reason logged) when it cannot.</summary>
    public bool Open()
    {
        if (!openedAhead && !OpenWindow(options, Engine.Log)) return false;
        openedAhead = false;
        Raylib.SetTargetFPS(fps = Engine.TargetFrameRate);
        Engine.Services.Set<IScreenshotService>(this);
        Engine.Services.Set<IClipboard>(new RaylibClipboard());
        pointer = OpenPointer();
        SyncScreenSize();
        clock.Restart();
        return true;
    }

    /// <summary>
    /// Opens the window before the engine that runs in it exists, so that the engine can be put
    /// together on another thread meanwhile; the next host's <see cref="Open"/> takes it. False (with
    /// the reason logged) when it cannot.
    /// </summary>
    public static bool OpenAhead(WindowOptions options, Log log) => openedAhead = OpenWindow(options, log);

    private static bool OpenWindow(WindowOptions options, Log log)
    {
        // raylib goes on after a failed start and crashes, so check for a display first.
        if (!GraphicsContext.DisplayAvailable)
        {
            log.Error("No display to open the window on: set DISPLAY (or run under xvfb-run).");
            return false;
        }
        RaylibLog.Attach(log);
        var flags = ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (is there a display?).");
            return false;
        }
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    private int fps;

    private IPointerSource OpenPointer()
    {
        if (XInputPointer.TryOpen(options.Title, out var reason) is { } x) return x;
        Engine.Log.Info($"The pointer is read once a frame ({reason}): a click shorter than a frame may be missed.");
        return new PolledPointer();
    }

    /// <summary>Runs one frame: input, the engine's frame, then drawing (or, resting, a wait for the
    /// next frame); returns the frame's seconds. <paramref name="screenshotPath"/> draws and saves it.</summary>
    public float RunFrame(string? screenshotPath = null)
    {
        if (Engine.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = Engine.TargetFrameRate);
        SyncScreenSize();
        PollInput();
        var now = clock.Elapsed.TotalSeconds;
        // The first frame starts the clock, however long the start took.
        var dt = FramesDrawn + FramesRested == 0 ? 0f : (float)(now - lastFrameAt);
        lastFrameAt = now;
        Engine.Frame(dt);
        var size = (Engine.ScreenWidth, Engine.ScreenHeight);
        var draw = !RestWhenIdle || Engine.Changed || screenshotPath != null || screenshots.Count > 0 ||
                   size != drawnSize || FramesDrawn < 2 || now - lastDrawAt >= RestingRedrawSeconds;
        if (draw)
        {
            Draw(screenshotPath);
            (lastDrawAt, drawnSize) = (now, size);
            FramesDrawn++;
        }
        else
        {
            // What drawing would do besides drawing: keep the frame rate and fetch the window's input.
            if (fps > 0) Raylib.WaitTime(Math.Max(0, 1.0 / fps - (clock.Elapsed.TotalSeconds - now)));
            Raylib.PollInputEvents();
            FramesRested++;
        }
        return dt;
    }

    /// <summary>Releases the renderers and closes the window.</summary>
    public void Close()
    {
        foreach (var r in renderers.OfType<IDisposable>()) r.Dispose();
        pointer.Close();
        pointer = new PolledPointer();
        GraphicsContext.CloseWindow();
    }

    private void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Engine.Log.Info($"{context.Signal} received; quitting.");
        Engine.Quit();
    }

    /// <summary>Writes a PNG of the next frame drawn.</summary>
    public void Capture(string path) => screenshots.Enqueue(path);

    private void Draw(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(24, 24, 32, 255));
        foreach (var r in renderers)
        {
            try { r.Render(Engine); }
            catch (Exception e) { Engine.Log.Error($"Drawing {r.GetType().Name} failed: {e}"); }
        }
        if (screenshotPath != null) screenshots.Enqueue(screenshotPath);
        while (screenshots.TryDequeue(out var path)) SaveScreenshot(path);
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Engine.Log.Info($"Screenshot written to {full}");
        else Engine.Log.Error($"Screenshot could not be written to {full}");
    }

    private void SyncScreenSize()
    {
        Engine.ScreenWidth = Raylib.GetScreenWidth();
        Engine.ScreenHeight = Raylib.GetScreenHeight();
    }

    private void PollInput()
    {
        var input = Engine.Input;
        pointer.Poll(input);

        // raylib queues every key press but keeps only each key's latest state: a key pressed again
        // was released in between, and one no longer down was released, however short the tap.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!heldKeys.Add((KeyboardKey)k)) input.Enqueue(InputEvent.Release((Key)k));
            input.Enqueue(InputEvent.Press((Key)k));
        }
        foreach (var k in heldKeys.ToArray())
        {
            if (Raylib.IsKeyDown(k)) continue;
            heldKeys.Remove(k);
            input.Enqueue(InputEvent.Release((Key)(int)k));
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.Enqueue(InputEvent.Type(char.ConvertFromUtf32(c)));
        if (Raylib.IsFileDropped()) input.Enqueue(InputEvent.Drop(pointer.Position, Raylib.GetDroppedFiles()));
        PollGamepad(input);
    }

    private void PollGamepad(InputSystem input)
    {
        var pad = InputEvent.Pad(Vector2.Zero, Vector2.Zero, 0);
        if (Raylib.IsGamepadAvailable(0))
        {
            var buttons = 0;
            for (var i = 0; i < PadButtons.Length; i++)
                if (Raylib.IsGamepadButtonDown(0, PadButtons[i])) buttons |= 1 << i;
            pad = InputEvent.Pad(Stick(GamepadAxis.LeftX, GamepadAxis.LeftY), Stick(GamepadAxis.RightX, GamepadAxis.RightY), buttons);
        }
        if (pad == lastPad) return;
        lastPad = pad;
        input.Enqueue(pad);
    }

    // Small stick noise reads as rest.
    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < 0.15f ? Vector2.Zero : v;
    }
}
