using Kavro.Server.Storage;

namespace Kavro.Server.Push;

/// <summary>
/// Notices new push messages. Operators send them with the admin command, a separate process, and
/// several servers may share one PostgreSQL database. There the feed listens for the notification each
/// message sends and reads the newest id when it comes; elsewhere, or while the listening connection is
/// lost, it looks at the newest id at a short interval (only while someone listens). Either way it wakes
/// the waiting streams.
/// </summary>
public sealed partial class PushFeed : IAsyncDisposable
{
    public static readonly TimeSpan DefaultPollInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>How long after a lost listening connection the next one is tried; the poll covers the gap.</summary>
    private static readonly TimeSpan RelistenDelay = TimeSpan.FromSeconds(2);

    private readonly PushStore store;
    private readonly TimeSpan pollInterval;
    private readonly ILogger log;
    private readonly CancellationTokenSource stopping = new();
    private readonly SemaphoreSlim reading = new(1, 1);
    private TaskCompletionSource changed = NewSignal();
    private Task? polling;
    private Task? hearing;
    private long latest;
    private int listeners;
    private volatile bool listening;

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
        if (store.CanListen) hearing = Task.Run(HearAsync, CancellationToken.None);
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
                if (Volatile.Read(ref listeners) == 0 || listening) continue;
                try { await ReadLatestAsync(); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    ReadFailed(log, e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task HearAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await store.ListenAsync(async () =>
                {
                    listening = true;
                    await ReadLatestAsync();
                }, stopping.Token);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested) { }
            catch (Exception e)
            {
                ListenFailed(log, e.Message);
            }
            listening = false;
            try { await Task.Delay(RelistenDelay, stopping.Token); }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>One reader at a time, so an older answer never overwrites a newer one.</summary>
    private async Task ReadLatestAsync()
    {
        await reading.WaitAsync(stopping.Token);
        try
        {
            var newest = await store.LatestIdAsync(stopping.Token);
            if (newest == Latest) return;
            Interlocked.Exchange(ref latest, newest);
            Interlocked.Exchange(ref changed, NewSignal()).TrySetResult();
        }
        finally { reading.Release(); }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Push messages could not be read: {Message}")]
    private static partial void ReadFailed(ILogger logger, string message);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lost the push notifications, polling until they are back: {Message}")]
    private static partial void ListenFailed(ILogger logger, string message);

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        if (polling != null) await polling;
        if (hearing != null) await hearing;
        stopping.Dispose();
        reading.Dispose();
    }
}
