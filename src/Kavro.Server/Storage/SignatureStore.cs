namespace Kavro.Server.Storage;

/// <summary>
/// The request signatures accepted within the freshness window, in the database so that every server
/// instance on it refuses a signature any of them accepted. Rows whose signed time has left the window
/// are removed once a minute: such a signature is refused as stale anyway.
/// </summary>
public sealed class SignatureStore(Database db)
{
    private const long SweepEveryMs = 60_000;
    private const string ConfirmPoint = "confirm_secret";
    private long sweptBefore;

    /// <summary>
    /// Remembers the signature; false when it was accepted before. A signature made with a pending secret
    /// (<paramref name="confirming"/>) confirms it in the same transaction, and is not accepted when a new
    /// "SetUser" replaced that secret meanwhile.
    /// </summary>
    public Task<bool> AddAsync(string mac, long signedAt, long staleBefore, (string Device, StoredSecret Secret)? confirming = null,
        CancellationToken cancel = default)
    {
        var last = Interlocked.Read(ref sweptBefore);
        var sweep = staleBefore - last >= SweepEveryMs && Interlocked.CompareExchange(ref sweptBefore, staleBefore, last) == last;
        // Through the database's writer, with the credit changes: a transaction of its own would cost every request a second log flush.
        return db.Writes.WriteAsync(async (connection, tx) =>
        {
            if (sweep)
                await AccountStore.Execute(connection, tx, "DELETE FROM request_signatures WHERE signed_at < @stale", CancellationToken.None,
                    ("@stale", staleBefore));
            if (confirming is not null) await tx.SaveAsync(ConfirmPoint);
            // One statement: the primary key decides between two instances that see the same signature at once.
            var accepted = await AccountStore.Execute(connection, tx,
                "INSERT INTO request_signatures (mac, signed_at) VALUES (@mac, @signedAt) ON CONFLICT (mac) DO NOTHING", CancellationToken.None,
                ("@mac", mac), ("@signedAt", signedAt)) == 1
                && (confirming is not { } c || await AccountStore.Execute(connection, tx,
                    "UPDATE devices SET secret_pending = 0 WHERE device = @device AND secret = @secret", CancellationToken.None,
                    ("@device", c.Device), ("@secret", c.Secret.Sealed)) == 1);
            // A signature that cannot confirm the secret it was made with is not remembered either.
            if (confirming is not null && !accepted) await tx.RollbackAsync(ConfirmPoint);
            return accepted;
        }, cancel);
    }
}
