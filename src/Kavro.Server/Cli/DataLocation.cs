/*
 * Resolves where the data lives and which database to open. DataDirectory settles the folder
 * first, and Open needs it only when no --db value is given. Nothing here creates a folder.
 */
using Kavro.Server.Storage;

namespace Kavro.Server.Cli;

/// <summary>Where the server keeps its data, and the database a --db value names.</summary>
public static class DataLocation
{
    public static string DataDirectory(string? option)
    {
        // An empty value counts as not given and falls through to XDG_DATA_HOME, then to the home
        // folder.
        if (!string.IsNullOrEmpty(option))
        {
            var folder = Path.GetFullPath(option);
            if (File.Exists(folder)) throw new UsageException($"--data-dir {folder} is a file, not a folder");
            return folder;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "kavro");
    }

    public static string DefaultDatabasePath(string dataDirectory) => Path.Combine(dataDirectory, "server", "kavro.db");

    /// <summary>"sqlite:PATH" or "postgres:CONNECTION"; null means the default SQLite file.</summary>
    public static Database Open(string? option, string dataDirectory)
    {
        if (option is null) return new SqliteDatabase(DefaultDatabasePath(dataDirectory));
        // The length test refuses a bare "sqlite:", which then reaches the usage error at the end.
        if (option.StartsWith("sqlite:", StringComparison.Ordinal) && option.Length > "sqlite:".Length)
            return new SqliteDatabase(option["sqlite:".Length..]);
        if (option.StartsWith("postgres:", StringComparison.Ordinal) && option.Length > "postgres:".Length)
        {
            // A malformed connection string raises ArgumentException; rethrowing it as
            // UsageException makes it a command line error.
            try
            {
                return new PostgresDatabase(option["postgres:".Length..]);
            }
            catch (ArgumentException e)
            {
                throw new UsageException($"bad PostgreSQL connection string: {e.Message}");
            }
        }
        throw new UsageException("--db must be sqlite:PATH or postgres:CONNECTION");
    }
}
