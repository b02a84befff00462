namespace Kavro.Platform.Host;

/// <summary>
/// The engine log: a file in the data folder, and standard error for warnings and errors.
/// <see cref="Debug"/> lines are diagnostics that the application may switch off.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;

    public bool DebugEnabled { get; set; } = true;
    public bool EchoToConsole { get; set; }

    /// <summary>Lines written, kept for tests and the support tools (the newest few hundred).</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }
    private readonly Queue<string> recent = new();

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        lock (gate) file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Debug(string message)
    {
        if (DebugEnabled) Write("DEBUG", message);
    }

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > 500) recent.Dequeue();
            try { file?.WriteLine(line); }
            catch (IOException e)
            {
                // A full or vanished disk ends the file log, never the program.
                file = null;
                Console.Error.WriteLine($"The log file can no longer be written ({e.Message}); logging to standard error only.");
            }
        }
        if (EchoToConsole || level is "WARN" or "ERROR") Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
