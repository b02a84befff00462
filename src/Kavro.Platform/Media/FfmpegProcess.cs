using System.Diagnostics;

namespace Kavro.Platform.Media;

/// <summary>
/// One ffmpeg or ffprobe child process, started the one way: no banner, errors only, never reading
/// the terminal; output and error output redirected, standard input when the caller feeds it. Its
/// error output is read as it comes (so a chatty child never blocks on a full pipe) and its last
/// lines kept for the message that says why it failed.
/// </summary>
public sealed class FfmpegProcess : IDisposable
{
    public const string Program = "ffmpeg";
    public const string ProbeProgram = "ffprobe";
    private const int ErrorLines = 8;

    private readonly Process process;
    private readonly Queue<string> errorTail = new();

    private FfmpegProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errorTail)
            {
                errorTail.Enqueue(e.Data);
                if (errorTail.Count > ErrorLines) errorTail.Dequeue();
            }
        };
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts ffmpeg with <paramref name="arguments"/> after the common ones; null when
    /// <paramref name="program"/> cannot be run (not installed).
    /// </summary>
    public static FfmpegProcess? Start(IEnumerable<string> arguments, string program = Program, bool takesInput = false) =>
        Run(program, ["-nostdin", .. arguments], takesInput);

    /// <summary>Starts ffprobe with <paramref name="arguments"/> after the common ones; null when it cannot be run.</summary>
    public static FfmpegProcess? StartProbe(IEnumerable<string> arguments, string program = ProbeProgram) =>
        Run(program, arguments, takesInput: false);

    /// <summary>The child's standard input; only when started with takesInput.</summary>
    public Stream Input => process.StandardInput.BaseStream;

    public Stream Output => process.StandardOutput.BaseStream;

    public int ExitCode => process.ExitCode;

    /// <summary>The last lines the child wrote to its error output, joined by spaces.</summary>
    public string ErrorOutput
    {
        get
        {
            lock (errorTail) return string.Join(" ", errorTail);
        }
    }

    /// <summary>Calls <paramref name="action"/> on a pool thread when the child ends, however it ends.</summary>
    public void OnExit(Action action)
    {
        process.Exited += (_, _) => action();
        process.EnableRaisingEvents = true;
    }

    /// <summary>Waits for the end and for the last of its error output.</summary>
    public void WaitForExit() => process.WaitForExit();

    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>Ends the child at once; nothing happens when it has ended already.</summary>
    public void End()
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already ended.
        }
    }

    /// <summary>Ends the child if it still runs and lets go of it.</summary>
    public void Dispose()
    {
        End();
        process.Dispose();
    }

    private static FfmpegProcess? Run(string program, IEnumerable<string> arguments, bool takesInput)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = takesInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-hide_banner", "-loglevel", "error", .. arguments]) info.ArgumentList.Add(a);
        try
        {
            return new FfmpegProcess(Process.Start(info)!);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
