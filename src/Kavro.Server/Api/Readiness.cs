using Kavro.Server.Storage;

namespace Kavro.Server.Api;

/// <summary>
/// "/health/ready": whether this instance can serve, which is whether its database answers in time. A
/// balancer asks twice a second, so the log gets a line when the answer changes, not one per question.
/// </summary>
public sealed partial class Readiness(Database db, ILogger<Readiness> log)
{
    public const string Path = "/health/ready";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    private int ready = 1;

    public async Task<IResult> CheckAsync(CancellationToken cancel)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        patience.CancelAfter(Patience);
        try
        {
            await db.PingAsync(patience.Token);
            if (Interlocked.Exchange(ref ready, 1) == 0) ReadyAgain(log);
            return Results.Text("ready");
        }
        catch (Exception e) when (!cancel.IsCancellationRequested)
        {
            if (Interlocked.Exchange(ref ready, 0) == 1) NotReady(log, e.Message);
            return Results.Text("not ready: the database does not answer", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Not ready: the database does not answer: {Message}")]
    private static partial void NotReady(ILogger logger, string message);

    [LoggerMessage(Level = LogLevel.Information, Message = "Ready again: the database answers")]
    private static partial void ReadyAgain(ILogger logger);
}
