using Kavro.Server.Storage;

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
}
