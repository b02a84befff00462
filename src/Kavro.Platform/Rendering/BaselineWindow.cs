using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>
/// The least a program's window costs: raylib opens it, draws one frame and closes it. Benchmarks
/// time Kavro's start beside a process that does only this.
/// </summary>
public static class BaselineWindow
{
    public static int OpenDrawClose()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "baseline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(240, 230, 215, 255));
        Raylib.DrawText("Kavro", 560, 330, 60, new Raylib_cs.Color(40, 40, 40, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
