namespace Kavro.Server.Storage;

/// <summary>
/// The request signatures accepted within the freshness window, in the database so that every server
/// instance on it refuses a signature any of them accepted. A row whose signed time has left the window
/// is removed as new ones come: that signature is refused as stale anyway.
/// </summary>
public sealed class SignatureStore(Database db)
{
    /// <summary>Remembers the signature; false when it was accepted before.</summary>
    public async Task<bool> AddAsync(string mac, long signedAt, long staleBefore, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        await AccountStore.Execute(connection, tx, "DELETE FROM request_signatures WHERE signed_at < @stale", cancel,
            ("@stale", staleBefore));
        var added = await AccountStore.Execute(connection, tx,
            "INSERT INTO request_signatures (mac, signed_at) VALUES (@mac, @signedAt) ON CONFLICT (mac) DO NOTHING", cancel,
            ("@mac", mac), ("@signedAt", signedAt)) == 1;
        await tx.CommitAsync(cancel);
        return added;
    }
}
