using System.Diagnostics;

namespace Kavro.Server.Cluster;

/// <summary>
/// One server instance of a local cluster, a process of its own on a fixed port, started again whenever it
/// ends until the cluster stops (as a service manager would). Its output lines are passed on under its name.
/// It watches its standard input, so it stops gracefully when the cluster closes that, or when the cluster ends.
/// </summary>
internal sealed class InstanceProcess(int number, string database, int port, IReadOnlyDictionary<string, string> environment,
    TextWriter output)
{
    /// <summary>How long after its end an instance is started again: until then its port refuses, and the balancer sends elsewhere.</summary>
    public static readonly TimeSpan RestartDelay = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(45);
    private readonly TaskCompletionSource firstReady = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Name => $"kavro{number}";
    public int Port => port;

    /// <summary>Done once the instance first listens; failed when it ended before that.</summary>
    public Task FirstReady => firstReady.Task;

    /// <summary>Runs the instance, again after each end once it was up, until <paramref name="stopping"/>; then stops it gracefully.</summary>
    public async Task SuperviseAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            using var process = Start();
            int code;
            using (stopping.Register(() => process.StandardInput.Close()))
            {
                using var patience = new CancellationTokenSource();
                using (stopping.Register(() => patience.CancelAfter(StopPatience)))
                {
                    try { await process.WaitForExitAsync(patience.Token); }
                    catch (OperationCanceledException)
                    {
                        process.Kill(entireProcessTree: true);
                        await process.WaitForExitAsync(CancellationToken.None);
                    }
                }
                code = process.ExitCode;
            }
            if (stopping.IsCancellationRequested) return;
            if (firstReady.TrySetException(new InvalidOperationException($"instance {number} stopped before it listened (exit code {code})")))
                return;
            output.WriteLine($"instance {number}: pid {process.Id} ended (exit code {code}); starting it again");
            try { await Task.Delay(RestartDelay, stopping); }
            catch (OperationCanceledException) { return; }
        }
    }

    private Process Start()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Run by the dotnet host the program names its own file; the published program is that file itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in new[] { "--db", database, "--urls", $"http://127.0.0.1:{port}", "--watch-stdin" }) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Pass(process, e.Data, listening: true);
        process.ErrorDataReceived += (_, e) => Pass(process, e.Data, listening: false);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void Pass(Process process, string? line, bool listening)
    {
        if (line is null) return;
        output.WriteLine($"[{Name}] {line}");
        if (!listening || !line.Contains("listening on", StringComparison.Ordinal)) return;
        output.WriteLine($"instance {number}: pid {process.Id} on http://127.0.0.1:{port}");
        firstReady.TrySetResult();
    }
}
