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

    /// <summary>Remembers the signature; false when it was accepted before.</summary>
    public async Task<bool> AddAsync(string mac, long signedAt, long staleBefore, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        var last = Interlocked.Read(ref sweptBefore);
        if (staleBefore - last >= SweepEveryMs && Interlocked.CompareExchange(ref sweptBefore, staleBefore, last) == last)
            await AccountStore.Execute(connection, null, "DELETE FROM request_signatures WHERE signed_at < @stale", cancel,
                ("@stale", staleBefore));
        // One statement: the primary key decides between two instances that see the same signature at once.
        return await AccountStore.Execute(connection, null,
            "INSERT INTO request_signatures (mac, signed_at) VALUES (@mac, @signedAt) ON CONFLICT (mac) DO NOTHING", cancel,
            ("@mac", mac), ("@signedAt", signedAt)) == 1;
    }
}
