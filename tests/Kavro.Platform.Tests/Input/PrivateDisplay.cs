using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kavro.Platform.Tests.Input;

/// <summary>
/// An X server of the tests' own while they move the pointer and press keys, so that no other
/// test's window gets that input and no other window covers theirs. The window host opens on it:
/// DISPLAY is switched for the process (raylib and Xlib read the C environment) and switched back.
/// </summary>
public sealed partial class PrivateDisplay : IDisposable
{
    private readonly Process server;
    private readonly string? previous = Environment.GetEnvironmentVariable("DISPLAY");

    public PrivateDisplay()
    {
        var number = Enumerable.Range(140, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Name = $":{number}";
        server = Process.Start(new ProcessStartInfo("Xvfb", $"{Name} -screen 0 1024x600x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        })!;
        if (!Polling.Until(() => File.Exists($"/tmp/.X11-unix/X{number}"), 10))
            throw new InvalidOperationException($"Xvfb did not start on {Name}.");
        Switch(Name);
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    private static void Switch(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display == null) _ = unsetenv("DISPLAY");
        else _ = setenv("DISPLAY", display, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    public void Dispose()
    {
        Switch(previous);
        server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
