namespace Kavro.Server.Storage;

/// <summary>The database failed its check at start; the server does not serve from it.</summary>
public sealed class DamagedDatabaseException(string database, string problem)
    : Exception($"the database {database} is damaged ({problem.TrimEnd('.')}); move it aside to start with a fresh one")
{
    public string Database { get; } = database;
}
