using System.Security.Cryptography;
using Kavro.Server.Storage;
using Microsoft.Extensions.Primitives;

namespace Kavro.Server.Auth;

/// <summary>
/// Checks the "X_REQUEST_SIGNATURE" of a device that holds a secret: one well-formed header, its time the
/// very time of the request's valid "X_REQUEST_ID" (so within the freshness window), the HMAC (compared in
/// constant time) over the fields in body order, and never accepted before. Accepting it confirms a pending secret.
/// </summary>
public sealed class SignatureVerifier(SignatureStore accepted, long windowMs, TimeProvider clock)
{
    public async Task<SignatureCheck> CheckAsync(UnsealedSecret secret, string type, string device,
        IReadOnlyList<KeyValuePair<string, string>> fieldsInBodyOrder, StringValues headers, long requestIdTime, string requestId,
        CancellationToken cancel)
    {
        if (headers.Count == 0 || string.IsNullOrEmpty(headers[0])) return SignatureCheck.Missing;
        if (headers.Count > 1) return SignatureCheck.Repeated;
        if (!RequestSignature.TryParse(headers[0]!, out var time, out var mac)) return SignatureCheck.Malformed;
        if (time != requestIdTime) return SignatureCheck.NotTheRequestIdTime;
        var expected = RequestSignature.Mac(secret.Key, type, device, fieldsInBodyOrder, time, requestId);
        if (!CryptographicOperations.FixedTimeEquals(mac, expected)) return SignatureCheck.Mismatch;
        // Remembered only once it is valid, so nobody fills the table with signatures of their own making.
        return await accepted.AddAsync(Convert.ToHexStringLower(mac), time, clock.GetUtcNow().ToUnixTimeMilliseconds() - windowMs,
                secret.Stored.Pending ? (device, secret.Stored) : null, cancel)
            ? SignatureCheck.Valid
            : SignatureCheck.Replayed;
    }
}
