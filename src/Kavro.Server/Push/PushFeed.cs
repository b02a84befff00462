using Kavro.Server.Storage;

namespace Kavro.Server.Push;

/// <summary>
/// Notices new push messages. Operators send them with the admin command, a separate process, and
/// several servers may share one PostgreSQL database, so the feed looks at the newest id in the
/// database at a short interval (only while someone listens) and wakes the waiting streams.
/// </summary>
public sealed partial class PushFeed : IAsyncDisposable
{
    public static readonly TimeSpan DefaultPollInterval = TimeSpan.FromMilliseconds(250);

    private readonly PushStore store;
    private readonly TimeSpan pollInterval;
    private readonly ILogger log;
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource changed = NewSignal();
    private Task? polling;
    private long latest;
    private int listeners;

    public PushFeed(PushStore store, ILogger log, TimeSpan? pollInterval = null)
    {
        this.store = store;
        this.log = log;
        this.pollInterval = pollInterval ?? DefaultPollInterval;
    }

    /// <summary>The newest message id the feed has seen.</summary>
    public long Latest => Interlocked.Read(ref latest);

    public async Task StartAsync(CancellationToken cancel)
    {
        latest = await store.LatestIdAsync(cancel);
        polling = Task.Run(PollAsync, CancellationToken.None);
    }

    /// <summary>Returns once a message newer than <paramref name="id"/> exists.</summary>
    public async Task WaitBeyondAsync(long id, CancellationToken cancel)
    {
        Interlocked.Increment(ref listeners);
        try
        {
            while (true)
            {
                var signal = Volatile.Read(ref changed).Task;
                if (Latest > id) return;
                await signal.WaitAsync(cancel);
            }
        }
        finally { Interlocked.Decrement(ref listeners); }
    }

    private async Task PollAsync()
    {
        using var timer = new PeriodicTimer(pollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                if (Volatile.Read(ref listeners) == 0) continue;
                try
                {
                    var newest = await store.LatestIdAsync(stopping.Token);
                    if (newest == Latest) continue;
                    Interlocked.Exchange(ref latest, newest);
                    Interlocked.Exchange(ref changed, NewSignal()).TrySetResult();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    ReadFailed(log, e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Push messages could not be read: {Message}")]
    private static partial void ReadFailed(ILogger logger, string message);

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        if (polling != null) await polling;
        stopping.Dispose();
    }
}
