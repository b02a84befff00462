using System.Data.Common;

namespace Kavro.Server.Storage;

/// <summary>What differs between the storage engines: connections, write transactions and DDL details.</summary>
public abstract class Database : IAsyncDisposable
{
    /// <param name="groupWrites">
    /// Whether the writes waiting for each other share one transaction: where the engine has one writer at a
    /// time. An engine that runs writers of different rows at once, and shares one log flush among commits
    /// at the same moment itself, is faster with each write in a transaction of its own.
    /// </param>
    protected Database(bool groupWrites) => Writes = new WriteGroups(this, groupWrites);

    /// <summary>The writer of credit changes and request signatures, in groups where <see cref="Database(bool)"/> says so.</summary>
    public WriteGroups Writes { get; }

    public abstract string Name { get; }

    /// <summary>Where the data lives, for messages.</summary>
    public virtual string Location => Name;

    /// <summary>Column definition of an ever-increasing primary key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>The column type of raw bytes.</summary>
    public abstract string BytesColumn { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>A transaction that holds the write lock from its first statement on.</summary>
    public abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel);

    /// <summary>Held around every write; null where the engine itself handles concurrent writers well.</summary>
    public virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// The bytes in <paramref name="column"/> of the row of <paramref name="table"/> whose "id" is
    /// <paramref name="id"/>, as a seekable read-only stream that reads storage in parts; null when there is no
    /// such row. Table and column are names from this code, never from a request.
    /// </summary>
    public abstract ValueTask<Stream?> OpenBytesAsync(string table, string column, string id, CancellationToken cancel);

    /// <summary>Runs first inside the migration transaction so that two servers never migrate at once.</summary>
    public virtual string? MigrationLockSql => null;

    /// <summary>Statements run once before migrating, outside any transaction.</summary>
    public virtual IEnumerable<string> PrepareSql => [];

    /// <summary>A quick look at the stored data before serving; null when it is sound, else what is wrong.</summary>
    public virtual ValueTask<string?> CheckAsync(CancellationToken cancel) => ValueTask.FromResult<string?>(null);

    /// <summary>Whether <see cref="ListenAsync"/> works here: servers on one database can wake each other.</summary>
    public virtual bool CanListen => false;

    /// <summary>The statement that wakes every listener of <paramref name="channel"/> when its transaction commits; null where none can listen.</summary>
    public virtual string? NotifySql(string channel) => null;

    /// <summary>
    /// Holds a connection that listens on <paramref name="channel"/> until <paramref name="cancel"/> or a
    /// failure of that connection (thrown); calls <paramref name="heard"/> once listening has begun, so that
    /// nothing sent before is missed, and after every notification. The channel is a name from this code.
    /// </summary>
    public virtual Task ListenAsync(string channel, Func<Task> heard, CancellationToken cancel) =>
        throw new NotSupportedException($"{Name} cannot listen for notifications");

    /// <summary>Throws unless the database answers a query on the schema, for the readiness check.</summary>
    public async Task PingAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM schema_version";
        await command.ExecuteScalarAsync(cancel);
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
