using System.Data;
using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace Kavro.Server.Storage;

/// <summary>A PostgreSQL database; several server instances may share it.</summary>
public sealed class PostgresDatabase(string connectionString) : Database(groupWrites: false)
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public override string Name => "postgres";

    public override string IdentityColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    public override string BytesColumn => "BYTEA";

    public override string MigrationLockSql => "SELECT pg_advisory_xact_lock(84297156)";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel);

    public override async ValueTask<Stream?> OpenBytesAsync(string table, string column, string id, CancellationToken cancel)
    {
        await using var command = source.CreateCommand($"SELECT length({column}) FROM {table} WHERE id = @id");
        command.Parameters.AddWithValue("id", id);
        return await command.ExecuteScalarAsync(cancel) is { } length and not DBNull
            ? new PostgresSliceStream(source, $"SELECT substr({column}, @from, @count) FROM {table} WHERE id = @id", id, Convert.ToInt64(length, CultureInfo.InvariantCulture))
            : null;
    }

    public override ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);

    /// <summary>How often a quiet listening connection is checked, so that a lost one is noticed and replaced.</summary>
    private static readonly TimeSpan ListenCheck = TimeSpan.FromSeconds(10);

    public override bool CanListen => true;

    public override string NotifySql(string channel) => $"NOTIFY {channel}";

    public override async Task ListenAsync(string channel, Func<Task> heard, CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using (var listen = new NpgsqlCommand($"LISTEN {channel}", connection)) await listen.ExecuteNonQueryAsync(cancel);
        await heard();
        while (true)
        {
            if (await connection.WaitAsync(ListenCheck, cancel))
            {
                await heard();
                continue;
            }
            await using var check = new NpgsqlCommand("SELECT 1", connection);
            await check.ExecuteScalarAsync(cancel);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await source.DisposeAsync();
        await base.DisposeAsync();
    }
}
