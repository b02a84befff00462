namespace Kavro.Server.Storage;

/// <summary>
/// The request signatures accepted within the freshness window, in the database so that every server
/// instance on it refuses a signature any of them accepted. Rows whose signed time has left the window
/// are removed once a minute: such a signature is refused as stale anyway.
/// </summary>
public sealed class SignatureStore(Database db)
{
    private const long SweepEveryMs = 60_000;
    private long sweptBefore;

    /// <summary>
    /// Remembers the signature; false when it was accepted before. A signature made with a pending secret
    /// (<paramref name="confirming"/>) confirms it in the same transaction, and is not accepted when a new
    /// "SetUser" replaced that secret meanwhile.
    /// </summary>
    public async Task<bool> AddAsync(string mac, long signedAt, long staleBefore, (string Device, StoredSecret Secret)? confirming = null,
        CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        var last = Interlocked.Read(ref sweptBefore);
        if (staleBefore - last >= SweepEveryMs && Interlocked.CompareExchange(ref sweptBefore, staleBefore, last) == last)
            await AccountStore.Execute(connection, null, "DELETE FROM request_signatures WHERE signed_at < @stale", cancel,
                ("@stale", staleBefore));
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        // One statement: the primary key decides between two instances that see the same signature at once.
        var accepted = await AccountStore.Execute(connection, tx,
            "INSERT INTO request_signatures (mac, signed_at) VALUES (@mac, @signedAt) ON CONFLICT (mac) DO NOTHING", cancel,
            ("@mac", mac), ("@signedAt", signedAt)) == 1
            && (confirming is not { } c || await AccountStore.Execute(connection, tx,
                "UPDATE devices SET secret_pending = 0 WHERE device = @device AND secret = @secret", cancel,
                ("@device", c.Device), ("@secret", c.Secret.Sealed)) == 1);
        if (accepted) await tx.CommitAsync(cancel);
        return accepted;
    }
}
