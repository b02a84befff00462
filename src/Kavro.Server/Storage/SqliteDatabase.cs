using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kavro.Server.Storage;

/// <summary>An SQLite file in WAL mode; writers wait for each other instead of failing.</summary>
public sealed class SqliteDatabase : Database
{
    private const int BusyTimeoutMs = 10_000;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private readonly string connectionString;
    private readonly SemaphoreSlim writer = new(1, 1);

    public SqliteDatabase(string path) : base(groupWrites: true)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
    }

    public string Path { get; }

    public override string Name => "sqlite";

    public override string Location => Path;

    public override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    public override string BytesColumn => "BLOB";

    public override IEnumerable<string> PrepareSql => ["PRAGMA journal_mode=WAL"];

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        using var pragma = connection.CreateCommand();
        pragma.CommandText = $"PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA foreign_keys=ON";
        await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public override async ValueTask<Stream?> OpenBytesAsync(string table, string column, string id, CancellationToken cancel)
    {
        var connection = (SqliteConnection)await OpenAsync(cancel);
        try
        {
            await using var find = connection.CreateCommand();
            find.CommandText = $"SELECT rowid FROM {table} WHERE id = @id";
            find.Parameters.AddWithValue("@id", id);
            if (await find.ExecuteScalarAsync(cancel) is long rowid)
                return new SqliteBlobStream(connection, new SqliteBlob(connection, table, column, rowid, readOnly: true));
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        await connection.DisposeAsync();
        return null;
    }

    /// <summary>SQLite's own quick check of every page; a file that is no database at all fails it too.</summary>
    public override async ValueTask<string?> CheckAsync(CancellationToken cancel)
    {
        if (!File.Exists(Path)) return null;
        try
        {
            await using var connection = await OpenAsync(cancel);
            await using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var problems = new List<string>();
            await using var rows = await check.ExecuteReaderAsync(cancel);
            while (await rows.ReadAsync(cancel)) problems.Add(rows.GetString(0));
            return problems is ["ok"] ? null : string.Join("; ", problems.Take(3));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Writers of this process queue here: SQLite allows one writer at a time, and its busy handler
    /// retries with sleeps of up to 100 ms, which would dominate the latency under load. The busy
    /// timeout still covers writers in other processes, such as the admin commands.
    /// </summary>
    public override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        await writer.WaitAsync(cancel);
        return new Releaser(writer);
    }

    public override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    private sealed class Releaser(SemaphoreSlim semaphore) : IDisposable
    {
        public void Dispose() => semaphore.Release();
    }
}
