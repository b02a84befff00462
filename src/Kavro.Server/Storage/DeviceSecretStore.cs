namespace Kavro.Server.Storage;

/// <summary>A device's secret as stored: sealed, and pending from its issue until a request signed with it is accepted.</summary>
public sealed record StoredSecret(byte[] Sealed, bool Pending);

/// <summary>Each device's secret as stored: sealed, or NULL until the device's next "SetUser" issues one.</summary>
public sealed class DeviceSecretStore(Database db)
{
    /// <summary>The stored secret; null when the device has none or is unknown.</summary>
    public async Task<StoredSecret?> FindAsync(string device, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return (await AccountStore.Query(connection, null,
            "SELECT secret, secret_pending FROM devices WHERE device = @device AND secret IS NOT NULL",
            r => new StoredSecret((byte[])r.GetValue(0), r.GetInt32(1) == 1), cancel, ("@device", device))).SingleOrDefault();
    }

    /// <summary>
    /// Stores the device's new secret, pending, in place of <paramref name="replacing"/> (null: of none); false
    /// when the device's secret is no longer that one, or that one was confirmed meanwhile, or the device is unknown.
    /// </summary>
    public async Task<bool> IssueAsync(string device, byte[] sealedSecret, StoredSecret? replacing, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        // One conditional statement: of two requests replacing the same secret at once, one replaces it.
        return await AccountStore.Execute(connection, null,
            "UPDATE devices SET secret = @secret, secret_pending = 1 WHERE device = @device AND " +
            (replacing is null ? "secret IS NULL" : "secret = @old AND secret_pending = 1"), cancel,
            ("@device", device), ("@secret", sealedSecret), ("@old", replacing?.Sealed)) == 1;
    }

    /// <summary>Forgets the device's secret, so that its next "SetUser" issues a new one; false when the device is unknown.</summary>
    public async Task<bool> ResetAsync(string device, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        return await AccountStore.Execute(connection, null, "UPDATE devices SET secret = NULL WHERE device = @device", cancel,
            ("@device", device)) == 1;
    }
}
