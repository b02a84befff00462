using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kavro.Server.Auth;

/// <summary>
/// "X_REQUEST_SIGNATURE": "UNIXMS.HMAC", the lowercase hex HMAC-SHA256 under the device's 32-byte secret
/// of these lines joined by "\n": the escaped request type, the escaped device, one "name=value" line
/// (both escaped) per form field in body order, the time, and the "X_REQUEST_ID" exactly as sent.
/// </summary>
public static class RequestSignature
{
    public const int SecretBytes = 32;
    private const int MacBytes = 32;
    private static readonly SearchValues<char> LowerHex = SearchValues.Create("0123456789abcdef");

    public static string Create(ReadOnlySpan<byte> secret, string type, string device,
        IEnumerable<KeyValuePair<string, string>> fieldsInBodyOrder, long unixMs, string requestId) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{unixMs}.{Convert.ToHexStringLower(Mac(secret, type, device, fieldsInBodyOrder, unixMs, requestId))}");

    public static byte[] Mac(ReadOnlySpan<byte> secret, string type, string device,
        IEnumerable<KeyValuePair<string, string>> fieldsInBodyOrder, long unixMs, string requestId)
    {
        IEnumerable<string> lines =
        [
            Uri.EscapeDataString(type),
            Uri.EscapeDataString(device),
            .. fieldsInBodyOrder.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)),
            unixMs.ToString(CultureInfo.InvariantCulture),
            requestId,
        ];
        return HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(string.Join('\n', lines)));
    }

    /// <summary>Splits a header value into its time and HMAC; false unless it is digits, a dot and 64 lowercase hex digits.</summary>
    public static bool TryParse(string header, out long unixMs, out byte[] mac)
    {
        unixMs = 0;
        mac = [];
        var dot = header.IndexOf('.');
        if (dot is < 1 or > 19 || header.Length - dot - 1 != 2 * MacBytes) return false;
        var time = header.AsSpan(0, dot);
        var hex = header.AsSpan(dot + 1);
        if (time.ContainsAnyExceptInRange('0', '9') || hex.ContainsAnyExcept(LowerHex) ||
            !long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out unixMs))
            return false;
        mac = Convert.FromHexString(hex);
        return true;
    }
}
