using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kavro.Platform.Host;

/// <summary>
/// Sends raylib's messages to our log instead of raylib's own standard output: its errors as errors,
/// its warnings as information.
/// Every use of raylib installs it first; the window host points it at the engine's log.
/// </summary>
public static class RaylibLog
{
    private static Log? target;
    private static readonly Lazy<Log> Fallback = new(() => new Log());
    private static int installed;

    /// <summary>Sends raylib's messages to <paramref name="log"/> from now on.</summary>
    public static void Attach(Log log)
    {
        target = log;
        Install();
    }

    /// <summary>Installs the callback once; raylib's device and resource chatter below warnings stays out.</summary>
    public static unsafe void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    // Called from whichever thread raylib logs on (the audio device's, too); Log is thread-safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try { Write((TraceLogLevel)level, Logging.GetLogMessage((nint)text, (nint)args)); }
        catch (Exception e) { Console.Error.WriteLine($"A raylib message could not be logged: {e.Message}"); }
    }

    // A raylib warning (no sound device, a file it could not open) is the library's view: what it means
    // for the user the program says in its own words, so it is kept in the log file, off the terminal.
    private static void Write(TraceLogLevel level, string message)
    {
        var log = target ?? Fallback.Value;
        var line = $"raylib: {message}";
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: log.Error(line); break;
            case TraceLogLevel.Warning or TraceLogLevel.Info: log.Info(line); break;
            default: log.Debug(line); break;
        }
    }
}
