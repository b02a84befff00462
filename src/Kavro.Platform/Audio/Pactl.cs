using System.ComponentModel;
using System.Diagnostics;

namespace Kavro.Platform.Audio;

/// <summary>The sound server's command-line client, in the C locale so its words do not depend on the user's language.</summary>
internal static class Pactl
{
    private const int AnswerMilliseconds = 2000;

    /// <summary>What the command printed, or null when it failed, took too long or there is no pactl.</summary>
    public static string? Run(params string[] arguments)
    {
        using var process = Start(arguments);
        if (process == null) return null;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(AnswerMilliseconds))
        {
            process.Kill();
            return null;
        }
        return process.ExitCode == 0 ? output.Result : null;
    }

    /// <summary>The command running, its output to read; null when there is no pactl.</summary>
    public static Process? Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["LC_ALL"] = "C";
        try
        {
            var process = Process.Start(start);
            // Nothing reads its complaints; they must not fill the pipe and stall it.
            process?.BeginErrorReadLine();
            return process;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
