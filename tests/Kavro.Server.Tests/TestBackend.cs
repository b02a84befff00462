using Kavro.Server.Storage;
using Npgsql;

namespace Kavro.Server.Tests;

/// <summary>The storage engines the account tests run on; PostgreSQL only when KAVRO_TEST_POSTGRES is set.</summary>
public static class TestBackend
{
    public const string PostgresVariable = "KAVRO_TEST_POSTGRES";

    public static TheoryData<string> All => ["sqlite", "postgres"];

    /// <summary>A fresh SQLite file, or the shared PostgreSQL test database (tests use their own devices).</summary>
    public static Database Open(string backend)
    {
        if (backend == "sqlite")
            return new SqliteDatabase(Path.Combine(Directory.CreateTempSubdirectory("kavro-test-").FullName, "kavro.db"));
        var connection = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrEmpty(connection), $"{PostgresVariable} is not set: PostgreSQL tests skipped");
        return new PostgresDatabase(connection!);
    }

    /// <summary>As <see cref="Open"/>, but PostgreSQL in a fresh schema of its own, for tests that count across devices.</summary>
    public static async Task<Database> OpenIsolatedAsync(string backend) =>
        backend == "sqlite" ? Open(backend) : new PostgresDatabase(await IsolatedPostgresAsync());

    /// <summary>The connection string of a fresh PostgreSQL schema of its own, for tests of several server processes.</summary>
    public static async Task<string> IsolatedPostgresAsync()
    {
        var connection = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrEmpty(connection), $"{PostgresVariable} is not set: PostgreSQL tests skipped");
        var schema = "test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(connection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
    }
}
