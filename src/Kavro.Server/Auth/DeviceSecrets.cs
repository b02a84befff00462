using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Storage;

namespace Kavro.Server.Auth;

/// <summary>A device's secret opened for checking a signature, with what the database holds of it.</summary>
public sealed record UnsealedSecret(byte[] Key, StoredSecret Stored);

/// <summary>
/// The devices' secrets, kept in the database sealed with AES-256-GCM under the server's own key and
/// bound to the device, so that the database alone lets nobody sign a request.
/// </summary>
public sealed class DeviceSecrets(DeviceSecretStore store, byte[] serverKey)
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    /// <summary>The device's secret; null when it has none.</summary>
    public async Task<UnsealedSecret?> FindAsync(string device, CancellationToken cancel)
    {
        if (await store.FindAsync(device, cancel) is not { } stored) return null;
        var sealedSecret = stored.Sealed;
        var secret = new byte[RequestSignature.SecretBytes];
        if (sealedSecret.Length == NonceBytes + TagBytes + secret.Length)
        {
            try
            {
                using var aes = new AesGcm(serverKey, TagBytes);
                aes.Decrypt(sealedSecret.AsSpan(0, NonceBytes), sealedSecret.AsSpan(NonceBytes + TagBytes),
                    sealedSecret.AsSpan(NonceBytes, TagBytes), secret, Encoding.UTF8.GetBytes(device));
                return new UnsealedSecret(secret, stored);
            }
            catch (AuthenticationTagMismatchException) { }
        }
        throw new InvalidOperationException(
            $"the stored secret of device {device} does not open with this server's key (setting \"Server.DeviceSecretKey\")");
    }

    /// <summary>
    /// A new random secret, stored pending in place of <paramref name="replacing"/> (null: for a device that has
    /// none); null when another request issued or confirmed one first.
    /// </summary>
    public async Task<byte[]?> IssueAsync(string device, StoredSecret? replacing, CancellationToken cancel)
    {
        var secret = RandomNumberGenerator.GetBytes(RequestSignature.SecretBytes);
        var sealedSecret = new byte[NonceBytes + TagBytes + secret.Length];
        RandomNumberGenerator.Fill(sealedSecret.AsSpan(0, NonceBytes));
        using (var aes = new AesGcm(serverKey, TagBytes))
            aes.Encrypt(sealedSecret.AsSpan(0, NonceBytes), secret, sealedSecret.AsSpan(NonceBytes + TagBytes),
                sealedSecret.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(device));
        return await store.IssueAsync(device, sealedSecret, replacing, cancel) ? secret : null;
    }
}
