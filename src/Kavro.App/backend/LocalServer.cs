/*
 * Runs the server program as a child process and owns it until Dispose. Start picks a port,
 * launches the program through dotnet, copies its output to a log file and returns an instance
 * holding the process and its address. It returns once the process is launched, without waiting
 * for the server to answer. A null result means there is no local server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kavro.Platform.Host;

namespace Kavro.App.Backend;

/// <summary>
/// The Kavro server run beside the app on 127.0.0.1, with its embedded database in the data
/// folder. The kavro command names the server program in KAVRO_SERVER_DLL.
/// </summary>
public sealed class LocalServer : IDisposable
{
    public const string ProgramVariable = "KAVRO_SERVER_DLL";
    private readonly Process process;

    private LocalServer(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>Scheme, host and port of the server, without a path.</summary>
    public string BaseUrl { get; }

    /// <summary>Starts the server program; null (and a log line) when it cannot be found or started.</summary>
    public static LocalServer? Start(string dataFolder, int preferredPort, Log log)
    {
        var program = Environment.GetEnvironmentVariable(ProgramVariable);
        if (string.IsNullOrEmpty(program) || !File.Exists(program))
        {
            log.Warn($"No local server program ({ProgramVariable} is not set); Kavro runs offline. Use --server URL or start it with ./kavro.");
            return null;
        }
        // The same address goes to the child and into BaseUrl, so a fallback port reaches both.
        var url = $"http://127.0.0.1:{FreePort(preferredPort)}";
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a data folder with spaces needs no
        // quoting.
        foreach (var a in new[] { program, "--data-dir", dataFolder, "--urls", url }) start.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(start)!;
            var serverLog = Path.Combine(dataFolder, "logs", "server.log");
            Directory.CreateDirectory(Path.GetDirectoryName(serverLog)!);
            // Append keeps the output of earlier runs, and the sharing mode lets the log be opened
            // while the server writes.
            var writer = new StreamWriter(new FileStream(serverLog, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            var gate = new object();
            // The two streams report on separate threads, so the lock keeps lines whole; null
            // marks the end of a stream.
            void Write(string? line) { if (line != null) lock (gate) writer.WriteLine(line); }
            process.OutputDataReceived += (_, e) => Write(e.Data);
            process.ErrorDataReceived += (_, e) => Write(e.Data);
            // Both redirected streams must be read, or the server would block once a pipe filled
            // up.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.Exited += (_, _) => { lock (gate) writer.Dispose(); };
            // Exited is raised only with this on, and the handler that closes the log is already
            // attached.
            process.EnableRaisingEvents = true;
            log.Info($"Local server started at {url} (log {serverLog})");
            return new LocalServer(process, url);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"The local server could not be started: {e.Message}");
            return null;
        }
    }

    /// <summary>The preferred port when it is free, else any free one.</summary>
    private static int FreePort(int preferred)
    {
        // Port 0 lets the system choose: if 5000 is preferred but taken, the bind throws and the
        // second pass may yield 49731, read back from LocalEndpoint.
        foreach (var port in new[] { preferred, 0 })
        {
            try
            {
                var probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
                var chosen = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                return chosen;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("No free port on 127.0.0.1.");
    }

    public void Dispose()
    {
        try
        {
            // Processes the server started end with it; the wait that follows lasts five seconds
            // at most.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
