namespace Kavro.Server.Storage;

/// <summary>Each device's secret as stored: sealed, or NULL until the device's next "SetUser" issues one.</summary>
public sealed class DeviceSecretStore(Database db)
{
    /// <summary>The sealed secret; null when the device has none or is unknown.</summary>
    public async Task<byte[]?> SealedAsync(string device, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await AccountStore.Scalar(connection, null, "SELECT secret FROM devices WHERE device = @device", cancel,
            ("@device", device)) as byte[];
    }

    /// <summary>Stores the device's new secret; false when it has one (another request issued it first) or is unknown.</summary>
    public async Task<bool> IssueAsync(string device, byte[] sealedSecret, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        return await AccountStore.Execute(connection, null,
            "UPDATE devices SET secret = @secret WHERE device = @device AND secret IS NULL", cancel,
            ("@device", device), ("@secret", sealedSecret)) == 1;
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
