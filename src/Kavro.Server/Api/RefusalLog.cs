namespace Kavro.Server.Api;

/// <summary>
/// Writes the lines about refused requests, which anyone can cause, at a bounded rate: the first
/// <see cref="LinesPerMinute"/> each minute, then once a minute one line with how many were not written.
/// </summary>
public sealed partial class RefusalLog : IDisposable
{
    public const int LinesPerMinute = 5;

    private readonly ILogger log;
    private readonly ITimer minutes;
    private int written;
    private int notWritten;

    public RefusalLog(ILogger<RefusalLog> log, TimeProvider clock)
    {
        this.log = log;
        minutes = clock.CreateTimer(_ => NextMinute(), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
    }

    public void Write(Action<ILogger> line)
    {
        if (Interlocked.Increment(ref written) <= LinesPerMinute) line(log);
        else Interlocked.Increment(ref notWritten);
    }

    private void NextMinute()
    {
        Interlocked.Exchange(ref written, 0);
        if (Interlocked.Exchange(ref notWritten, 0) is var count and > 0) NotWritten(log, count);
    }

    public void Dispose() => minutes.Dispose();

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Count} more refused requests in the last minute were not logged")]
    private static partial void NotWritten(ILogger logger, int count);
}
