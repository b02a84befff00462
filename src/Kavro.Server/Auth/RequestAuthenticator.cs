using System.Security.Cryptography;

namespace Kavro.Server.Auth;

/// <summary>
/// Checks "X_REQUEST_ID": Base64 of AES-256-CBC (PKCS#7, the device's key, the shared IV) of the
/// lowercase MD5 hex of a millisecond Unix time that lies within the freshness window of now.
/// </summary>
public sealed class RequestAuthenticator(string keySuffix, byte[] iv, RequestTimeIndex times, TimeProvider clock)
{
    private const int HashHexLength = 32;

    /// <summary>Whether the header is valid for the device; when it is, <paramref name="unixMs"/> is the time it carries.</summary>
    public RequestCheck Check(string device, string? header, out long unixMs)
    {
        unixMs = 0;
        if (string.IsNullOrEmpty(header)) return RequestCheck.Missing;

        var cipher = new byte[header.Length];
        if (!Convert.TryFromBase64String(header, cipher, out var cipherLength)) return RequestCheck.NotBase64;

        byte[] plain;
        try
        {
            using var aes = Aes.Create();
            aes.Key = RequestKey.Derive(device, keySuffix);
            plain = aes.DecryptCbc(cipher.AsSpan(0, cipherLength), iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return RequestCheck.DoesNotDecrypt;
        }

        if (plain.Length != HashHexLength || !plain.All(IsLowerHex)) return RequestCheck.NotATimeHash;
        var md5 = Convert.FromHexString(System.Text.Encoding.ASCII.GetString(plain));

        if (times.Find(md5, clock.GetUtcNow().ToUnixTimeMilliseconds()) is not { } time) return RequestCheck.StaleOrUnknownTime;
        unixMs = time;
        return RequestCheck.Valid;
    }

    private static bool IsLowerHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f';
}
