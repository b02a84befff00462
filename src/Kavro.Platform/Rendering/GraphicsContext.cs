using Raylib_cs;

namespace Kavro.Platform.Rendering;

/// <summary>The GL context, which the window owns. GPU resources remember the generation they
/// were uploaded in, so after a window is closed and another opened they upload again.</summary>
public sealed class GraphicsContext : IDisposable
{
    private readonly bool ownsWindow;

    private GraphicsContext(bool ownsWindow) => this.ownsWindow = ownsWindow;

    /// <summary>Bumped whenever a window closes; uploads of older generations are dead.</summary>
    public static int Generation { get; private set; }

    /// <summary>True while a window's context is open, so GPU work can happen now.</summary>
    public static bool IsCurrent => Raylib.IsWindowReady();

    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>Uses the open window's context, or opens a small hidden window to get one
    /// (for off-screen pictures from tools and tests). Disposing closes only a window it opened.</summary>
    public static GraphicsContext Open()
    {
        if (Raylib.IsWindowReady()) return new GraphicsContext(false);
        if (!DisplayAvailable) throw new InvalidOperationException("No display: set DISPLAY (for example run under xvfb-run).");
        Host.RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Kavro");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window for drawing.");
        return new GraphicsContext(true);
    }

    /// <summary>Closes the window; whoever opened it calls this instead of raylib's CloseWindow.</summary>
    public static void CloseWindow()
    {
        Raylib.CloseWindow();
        Generation++;
    }

    public void Dispose()
    {
        if (ownsWindow && Raylib.IsWindowReady()) CloseWindow();
    }
}
