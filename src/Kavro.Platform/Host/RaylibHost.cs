/*
 * Drives the engine from a raylib window, with the loop, the drawing and the input polling all on
 * the thread that calls Run. Each pass copies the window size to the engine, queues the polled
 * input as events, advances the engine by the measured frame time, then draws the renderers and
 * saves requested screenshots. Input is polled before the frame so that the engine handles it in
 * the same pass. The loop ends on window close, on an engine quit request or at an optional time
 * limit, and cleanup follows in each case.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kavro.Platform.Input;
using Raylib_cs;

namespace Kavro.Platform.Host;

/// <summary>
/// Runs the engine in a native window: polls the window's input into the engine's input path,
/// runs a frame, then draws the frame's layers.
/// </summary>
public sealed class RaylibHost(Engine engine, WindowOptions options) : IScreenshotService
{
    private readonly Queue<string> screenshots = new();
    private readonly List<IFrameRenderer> renderers = new();
    /// <summary>
    /// Raylib queues key presses but answers releases only for a named key, so pressed keys are
    /// remembered here until their release is seen.
    /// </summary>
    private readonly HashSet<KeyboardKey> heldKeys = new();
    /// <summary>
    /// Starts outside the window so that the first poll reports a move even when the pointer is at
    /// (0, 0).
    /// </summary>
    private Vector2 lastMouse = new(-1, -1);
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
        // The sort is not stable, so renderers that must overlap in a set way need different
        // orders.
        renderers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Opens the window, calls <paramref name="start"/> once the graphics context exists, and runs until closed.</summary>
    public int Run(Action<RaylibHost> start)
    {
        // raylib goes on after a failed start and crashes, so check for a display first.
        if (!Rendering.GraphicsContext.DisplayAvailable)
        {
            Engine.Log.Error("No display to open the window on: set DISPLAY (or run under xvfb-run).");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Engine.Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        // Turns off raylib's default of closing the window on Escape, leaving that key to the
        // application.
        Raylib.SetExitKey(KeyboardKey.Null);
        var fps = Engine.TargetFrameRate;
        Raylib.SetTargetFPS(fps);
        Engine.Services.Set<IScreenshotService>(this);
        Engine.Services.Set<UI.IClipboard>(new UI.RaylibClipboard());
        // A polite stop from the system closes the window like its close button, so everything is put away.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        try
        {
            // Gives the start callback the real window size, before the first pass of the loop.
            SyncScreenSize();
            start(this);
            var runTime = 0f;
            // An explicit limit wins; a screenshot path alone gives 3 seconds; with neither, there
            // is no time limit.
            var quitAfter = options.QuitAfterSeconds ?? (options.ScreenshotPath != null ? 3f : (float?)null);
            while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
            {
                if (Engine.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = Engine.TargetFrameRate);
                SyncScreenSize();
                PollInput();
                var dt = Raylib.GetFrameTime();
                runTime += dt;
                Engine.Frame(dt);
                // Tested after the frame, so the final pass is still drawn and its screenshot
                // taken before the loop ends.
                var last = quitAfter.HasValue && runTime >= quitAfter.Value;
                Draw(last ? options.ScreenshotPath : null);
                if (last) break;
            }
        }
        finally
        {
            // Renderers go first, while the graphics context they may hold resources in still
            // exists.
            foreach (var r in renderers.OfType<IDisposable>()) r.Dispose();
            Rendering.GraphicsContext.CloseWindow();
        }
        return Engine.ExitCode;
    }

    private void QuitOnSignal(PosixSignalContext context)
    {
        // Cancelling the default handling keeps the process alive until the loop sees the quit
        // request and the cleanup has run.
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
            // Caught per renderer, so one failure neither hides the other layers nor skips
            // EndDrawing.
            try { r.Render(Engine); }
            catch (Exception e) { Engine.Log.Error($"Drawing {r.GetType().Name} failed: {e}"); }
        }
        // Joins any captures already waiting; all are saved before EndDrawing swaps the finished
        // picture away.
        if (screenshotPath != null) screenshots.Enqueue(screenshotPath);
        while (screenshots.TryDequeue(out var path)) SaveScreenshot(path);
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        // Raylib batches draw calls, so they are flushed before the pixels are read back.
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
        var mouse = Raylib.GetMousePosition();
        // Queued ahead of the button events, so a press follows the move to its position.
        if (mouse != lastMouse) input.Enqueue(InputEvent.Move(mouse));
        lastMouse = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.Enqueue(InputEvent.Down(mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.Enqueue(InputEvent.Up(mouse));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Enqueue(InputEvent.Scroll(mouse, wheel));

        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            heldKeys.Add((KeyboardKey)k);
            // The cast relies on Key having the same numeric values as raylib's key codes.
            input.Enqueue(InputEvent.Press((Key)k));
        }
        foreach (var k in heldKeys.ToArray())
        {
            if (!Raylib.IsKeyReleased(k)) continue;
            heldKeys.Remove(k);
            input.Enqueue(InputEvent.Release((Key)(int)k));
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.Enqueue(InputEvent.Type(char.ConvertFromUtf32(c)));
        PollGamepad(input);
    }

    private void PollGamepad(InputSystem input)
    {
        // With no gamepad this resting state is compared below, so unplugging one mid-push still
        // releases its sticks and buttons.
        var pad = InputEvent.Pad(Vector2.Zero, Vector2.Zero, 0);
        if (Raylib.IsGamepadAvailable(0))
        {
            var buttons = 0;
            // Bit i stands for PadButtons[i]: entries 0 and 2 held give 1 + 4 = 5. Reordering the
            // table changes what the bits mean.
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
        // Raylib's stick Y grows downwards; the sign is flipped so that up is positive.
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        // The length of both axes together is tested: (0.1, 0.1) has length 0.14 and becomes zero,
        // while (0.2, 0) passes unscaled.
        return v.Length() < 0.15f ? Vector2.Zero : v;
    }
}
