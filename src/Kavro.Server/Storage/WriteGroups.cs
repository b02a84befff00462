using System.Collections.Concurrent;
using System.Data.Common;

namespace Kavro.Server.Storage;

/// <summary>
/// Writes each in a transaction of its own, or, when <paramref name="grouped"/>, as the one writer of the
/// database in this process, which commits the writes waiting for it together: one transaction, and so one
/// flush of the log, serves a whole group. In a group each write runs in a savepoint of its own, so a write
/// that fails rolls back only its own statements. No write is answered before the transaction holding it
/// has committed, so a crash mid-group loses only writes nobody was told of.
/// </summary>
public sealed class WriteGroups(Database db, bool grouped) : IWriter
{
    // PostgreSQL keeps a transaction's first 64 written subtransactions in shared memory and slows every
    // session's visibility checks past them; an award uses two savepoints.
    private const int MaxGroup = 32;
    private const string OwnPoint = "own_write";
    private readonly ConcurrentQueue<IQueuedWrite> waiting = new();
    private int writing;

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancel)
    {
        var queued = new QueuedWrite<T>(write, cancel);
        if (grouped)
        {
            waiting.Enqueue(queued);
            StartUnlessWriting();
        }
        else _ = WriteGroupAsync([queued]);
        return queued.Reply;
    }

    private void StartUnlessWriting()
    {
        if (!waiting.IsEmpty && Interlocked.CompareExchange(ref writing, 1, 0) == 0) _ = Task.Run(WriteWhileWaitingAsync);
    }

    private async Task WriteWhileWaitingAsync()
    {
        var group = new List<IQueuedWrite>(MaxGroup);
        while (true)
        {
            while (group.Count < MaxGroup && waiting.TryDequeue(out var next)) group.Add(next);
            if (group.Count == 0) break;
            await WriteGroupAsync(group);
            group.Clear();
        }
        Volatile.Write(ref writing, 0);
        // A write queued after the last look would otherwise wait for the next one to start a group.
        StartUnlessWriting();
    }

    private async Task WriteGroupAsync(IReadOnlyList<IQueuedWrite> group)
    {
        try
        {
            // A group carries the writes of many requests: no one request's cancellation may cut it short.
            using var turn = await db.EnterWriteAsync(CancellationToken.None);
            await using var connection = await db.OpenAsync(CancellationToken.None);
            await using var tx = await db.BeginWriteAsync(connection, CancellationToken.None);
            // A write alone needs no savepoint: the transaction's rollback is its own.
            if (group is [var alone]) await alone.RunAsync(connection, tx);
            else foreach (var write in group) await write.RunInSavepointAsync(connection, tx);
            await tx.CommitAsync();
        }
        catch (Exception e)
        {
            // Nothing of the group was kept, so every write in it failed, whatever its own statements returned.
            foreach (var write in group) write.Fail(e);
            return;
        }
        foreach (var write in group) write.Answer();
    }

    private interface IQueuedWrite
    {
        Task RunAsync(DbConnection connection, DbTransaction tx);

        Task RunInSavepointAsync(DbConnection connection, DbTransaction tx);

        void Answer();

        void Fail(Exception error);
    }

    private sealed class QueuedWrite<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancel) : IQueuedWrite
    {
        private readonly TaskCompletionSource<T> reply = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private bool ran;
        private T? result;
        private Exception? error;

        public Task<T> Reply => reply.Task;

        public async Task RunAsync(DbConnection connection, DbTransaction tx)
        {
            if (cancel.IsCancellationRequested) return;
            ran = true;
            result = await write(connection, tx);
        }

        public async Task RunInSavepointAsync(DbConnection connection, DbTransaction tx)
        {
            if (cancel.IsCancellationRequested) return;
            await tx.SaveAsync(OwnPoint);
            try
            {
                await RunAsync(connection, tx);
            }
            catch (Exception e)
            {
                error = e;
                await tx.RollbackAsync(OwnPoint);
            }
            await tx.ReleaseAsync(OwnPoint);
        }

        public void Answer()
        {
            if (!ran) reply.TrySetCanceled(cancel);
            else if (error is not null) reply.TrySetException(error);
            else reply.TrySetResult(result!);
        }

        public void Fail(Exception groupError) => reply.TrySetException(groupError);
    }
}
