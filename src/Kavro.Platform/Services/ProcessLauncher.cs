/*
 * Starts helper programs directly, without a shell, either left running (Start) or waited for and
 * read (Run). Both go through Launch, which turns a failed start into a logged warning and null,
 * so they answer false or null in turn. IsAvailable only looks for a file and starts nothing, so
 * true does not promise that a start will succeed.
 */
using System.ComponentModel;
using System.Diagnostics;
using Kavro.Platform.Host;

namespace Kavro.Platform.Services;

/// <summary>Runs desktop helper programs; a missing or failing program is logged, never raised.</summary>
public sealed class ProcessLauncher(Log log) : IProcessLauncher
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(5);

    public bool IsAvailable(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program);
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // The empty suffix matches a name that already has its extension; on Windows "tool" also
        // matches tool.exe, tool.cmd or tool.bat.
        var suffixes = OperatingSystem.IsWindows() ? new[] { "", ".exe", ".cmd", ".bat" } : [""];
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => suffixes.Any(s => File.Exists(Path.Combine(dir, program + s))));
    }

    public bool Start(string program, IReadOnlyList<string> arguments, string? input = null)
    {
        var process = Launch(program, arguments, redirectInput: input != null, redirectOutput: false);
        if (process == null) return false;
        if (input != null)
        {
            try
            {
                process.StandardInput.Write(input);
                // Closing sends end of file; a program that reads its input to the end would
                // otherwise keep waiting.
                process.StandardInput.Close();
            }
            catch (IOException e)
            {
                // The program did start, so a broken pipe is only logged and the result stays
                // true.
                log.Warn($"{program} did not take its input: {e.Message}");
            }
        }
        // Reap the child when it ends so no zombie process is left behind.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => process.Dispose();
        return true;
    }

    public string? Run(string program, IReadOnlyList<string> arguments)
    {
        using var process = Launch(program, arguments, redirectInput: false, redirectOutput: true);
        if (process == null) return null;
        // Reading begins before the wait, because a child that fills an undrained pipe blocks and
        // would run into the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            log.Warn($"{program} did not finish in time.");
            process.Kill(entireProcessTree: true);
            return null;
        }
        // Output is dropped on a non-zero exit code.
        return process.ExitCode == 0 ? output.Result : null;
    }

    private Process? Launch(string program, IReadOnlyList<string> arguments, bool redirectInput, bool redirectOutput)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = redirectInput,
            RedirectStandardOutput = redirectOutput,
        };
        // ArgumentList escapes each entry itself, so a path with spaces stays one argument.
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            return Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"Could not start {program}: {e.Message}");
            return null;
        }
    }
}
