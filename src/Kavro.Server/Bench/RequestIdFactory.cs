/*
 * Turns a device and a millisecond time into a Base64 request id: RequestKey hashes the time and
 * derives the key, and AES-CBC encrypts the hash.
 */
using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Auth;

namespace Kavro.Server.Bench;

/// <summary>Writes "X_REQUEST_ID" values the way the application does, for load runs and tests.</summary>
public sealed class RequestIdFactory(string keySuffix, byte[] iv)
{
    public string Create(string device, long unixMs)
    {
        using var aes = Aes.Create();
        aes.Key = RequestKey.Derive(device, keySuffix);
        // The invariant culture keeps the hashed digits independent of the machine's locale.
        var hashHex = RequestKey.Md5Hex(unixMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.ASCII.GetBytes(hashHex), iv, PaddingMode.PKCS7));
    }

    public string CreateNow(string device) => Create(device, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
}
