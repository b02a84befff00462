using System.Diagnostics;

namespace Kavro.App.Tests.Support;

/// <summary>A test that opens the real window: skipped, with the reason shown, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Needs.Display();
}

/// <summary>A table of cases that open the real window.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = Needs.Display();
}

/// <summary>A window test that speaks into the virtual microphone.</summary>
public sealed class DisplayMicrophoneFactAttribute : FactAttribute
{
    public DisplayMicrophoneFactAttribute() => Skip = Needs.Display() ??
        (Kavro.Platform.Audio.PipeSourceWriter.FifoFromEnvironment == null ? "needs the virtual microphone (./kavro test starts PulseAudio with a pipe source)" : null);
}

/// <summary>A window test in a network namespace of its own (unshare -n): skipped where the machine does not allow one.</summary>
public sealed class NetworkNamespaceFactAttribute : FactAttribute
{
    public NetworkNamespaceFactAttribute() => Skip = Needs.Display() ?? Needs.NetworkNamespace();
}

internal static class Needs
{
    private static readonly Lazy<string?> Namespace = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-n", "ip", "link", "set", "lo", "up"])
            {
                RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            probe.WaitForExit();
            return probe.ExitCode == 0 ? null : "needs unshare -n (a network namespace), which this machine refuses";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "needs the unshare and ip commands";
        }
    });

    public static string? Display() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "needs a display (./kavro test starts Xvfb)" : null;

    public static string? NetworkNamespace() => Namespace.Value;
}
