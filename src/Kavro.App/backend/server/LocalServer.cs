using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kavro.Platform.Host;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The Kavro server run beside the app on 127.0.0.1, with its embedded database in the data
/// folder. The kavro command names the server program in KAVRO_SERVER_DLL: its DLL, run by dotnet, or
/// the installed package's self-contained executable, run as it is. The server holds the
/// app's end of a pipe as its standard input and stops when it closes, so it ends with the app
/// however the app ends. The server binds its port itself (the preferred one, else any free one)
/// and names it on its ready line: a port the app saw free could be taken before the server got it.
/// </summary>
public sealed partial class LocalServer : IDisposable
{
    public const string ProgramVariable = "KAVRO_SERVER_DLL";
    public const string PortSetting = "Server.Port";
    public const int DefaultPort = 5088;
    public const string ReadyLine = "listening on";
    /// <summary>The server's cheap "are you there" address, answered "ok".</summary>
    public const string HealthPath = "/health";
    // The server's exit code for a database that failed its check at start.
    private const int DamagedDatabaseExitCode = 3;
    private const string ErrorPrefix = "error: ";
    // The app and its server share the request key material, whichever settings chose it.
    private static readonly string[] SharedSettings = ["Request.KeySuffix", "Request.IV"];

    private readonly string program;
    private readonly string dataFolder;
    private readonly Settings settings;
    private readonly Log log;
    private readonly object gate = new();
    private Process? process;
    private string? lastError;

    private LocalServer(string program, string dataFolder, Settings settings, Log log)
    {
        this.program = program;
        this.dataFolder = dataFolder;
        this.settings = settings;
        this.log = log;
    }

    public enum Status { Starting, Running, Failed }

    /// <summary>Scheme, host and port of the server, without a path; null until the running server has named them.</summary>
    public string? BaseUrl { get; private set; }

    public string LogPath => Path.Combine(dataFolder, "logs", "server.log");

    public string DatabasePath => Path.Combine(dataFolder, "server", "kavro.db");

    public Status State { get; private set; } = Status.Starting;

    /// <summary>Why the server stopped or could not start; null while it starts or runs.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>True when the server refused to start because its database is damaged.</summary>
    public bool DatabaseDamaged { get; private set; }

    /// <summary>Starts the server program; null (and a log line) when it cannot be found or started.</summary>
    public static LocalServer? Start(string dataFolder, Settings settings, Log log)
    {
        var program = Environment.GetEnvironmentVariable(ProgramVariable);
        if (string.IsNullOrEmpty(program) || !File.Exists(program))
        {
            log.Warn($"No local server program ({ProgramVariable} is not set); Kavro runs offline. Use --server URL or start it with ./kavro.");
            return null;
        }
        var server = new LocalServer(program, dataFolder, settings, log);
        return server.Launch() ? server : null;
    }

    /// <summary>Starts the server again after a failure, on the preferred port when it is free.</summary>
    public void Restart()
    {
        Stop();
        Launch();
    }

    /// <summary>
    /// Renames the database and its journal files with a "damaged" suffix so that the next start
    /// begins a new one; returns the new name of the database file.
    /// </summary>
    public string SetDatabaseAside()
    {
        var aside = DatabasePath + ".damaged-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix);
        log.Warn($"The damaged server database was set aside as {aside}");
        return aside;
    }

    private bool Launch()
    {
        var onHost = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(onHost ? "dotnet" : program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var url = $"http://127.0.0.1:{settings.GetInt(PortSetting, DefaultPort)}";
        if (onHost) start.ArgumentList.Add(program);
        foreach (var a in new[] { "--data-dir", dataFolder, "--urls", url, "--any-port-if-taken", "--watch-stdin" }) start.ArgumentList.Add(a);
        foreach (var key in SharedSettings) start.Environment[Settings.EnvironmentName(key)] = settings.Get(key);
        lock (gate)
        {
            State = Status.Starting;
            BaseUrl = null;
            FailureReason = null;
            DatabaseDamaged = false;
            lastError = null;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
            var writer = new StreamWriter(new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            var started = new Process { StartInfo = start, EnableRaisingEvents = true };
            started.OutputDataReceived += (_, e) => Received(writer, e.Data, error: false);
            started.ErrorDataReceived += (_, e) => Received(writer, e.Data, error: true);
            started.Exited += (_, _) => Exited(started, writer);
            started.Start();
            started.BeginOutputReadLine();
            started.BeginErrorReadLine();
            process = started;
            log.Info($"Local server starting (log {LogPath})");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log.Error($"The local server could not be started: {e.Message}");
            lock (gate)
            {
                State = Status.Failed;
                FailureReason = e.Message;
            }
            return false;
        }
    }

    private void Received(StreamWriter writer, string? line, bool error)
    {
        if (line == null) return;
        lock (gate)
        {
            try { writer.WriteLine(line); }
            catch (ObjectDisposedException) { }
            if (error && line.StartsWith(ErrorPrefix, StringComparison.Ordinal)) lastError = line[ErrorPrefix.Length..];
            if (error || State != Status.Starting || ReadyAddress().Match(line) is not { Success: true } ready) return;
            BaseUrl = ready.Groups[1].Value;
            State = Status.Running;
        }
        log.Info($"Local server listening on {BaseUrl}");
    }

    private void Exited(Process exited, StreamWriter writer)
    {
        int code;
        try
        {
            // The last lines of output arrive before the exit is reported.
            exited.WaitForExit();
            code = exited.ExitCode;
        }
        catch (InvalidOperationException)
        {
            // Stopped and disposed on purpose meanwhile.
            code = -1;
        }
        lock (gate)
        {
            writer.Dispose();
            if (exited != process) return;
            State = Status.Failed;
            DatabaseDamaged = code == DamagedDatabaseExitCode;
            FailureReason = lastError ?? $"it stopped with exit code {code}";
        }
        log.Warn($"The local server stopped: {FailureReason}");
    }

    /// <summary>Closes the server's input, which stops it gracefully; one that does not stop in time is killed.</summary>
    private void Stop()
    {
        Process? running;
        lock (gate)
        {
            running = process;
            process = null;
        }
        if (running == null) return;
        try
        {
            if (!running.HasExited)
            {
                running.StandardInput.Close();
                if (!running.WaitForExit(5000)) running.Kill(entireProcessTree: true);
            }
            running.WaitForExit(5000);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        running.Dispose();
    }

    public void Dispose() => Stop();

    // The ready line names the bound addresses, the first before a comma or a space.
    [GeneratedRegex(ReadyLine + @" (http://[^\s,]+)")]
    private static partial Regex ReadyAddress();
}
