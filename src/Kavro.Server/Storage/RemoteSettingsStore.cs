/*
 * Keeps named text values in the remote_settings table, one row per name. Both writing methods
 * enter the database's write gate before they open a connection, and reverse disposal order closes
 * the connection before the gate is left. Listing only reads, so it skips the gate.
 */
using static Kavro.Server.Storage.AccountStore;

namespace Kavro.Server.Storage;

/// <summary>The remote settings an operator has set, by name; a name never set has no row.</summary>
public sealed class RemoteSettingsStore(Database db, TimeProvider clock)
{
    public async Task SetAsync(string name, string value, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        // One upsert statement, so it needs no explicit transaction; setting a name again replaces
        // its value and time.
        await Execute(connection, null,
            """
            INSERT INTO remote_settings (name, value, updated_at) VALUES (@name, @value, @now)
            ON CONFLICT (name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            """, cancel, ("@name", name), ("@value", value), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    /// <summary>Takes a value back to its default; false when it was not set.</summary>
    public async Task<bool> RemoveAsync(string name, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        // The name is the primary key, so the count is 0 or 1.
        return await Execute(connection, null, "DELETE FROM remote_settings WHERE name = @name", cancel, ("@name", name)) == 1;
    }

    public async Task<IReadOnlyDictionary<string, string>> ListAsync(CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        var rows = await Query(connection, null, "SELECT name, value FROM remote_settings ORDER BY name",
            r => (Name: r.GetString(0), Value: r.GetString(1)), cancel);
        // Ordinal comparison keeps names that differ only in case apart, as separate rows.
        return rows.ToDictionary(r => r.Name, r => r.Value, StringComparer.Ordinal);
    }
}
