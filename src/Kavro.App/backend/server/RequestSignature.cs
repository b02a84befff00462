using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kavro.App.Backend;

/// <summary>
/// The "X_REQUEST_SIGNATURE" header: "unixMs.hmac", where hmac is the HMAC-SHA256, under the
/// device's secret, of these lines joined by "\n": the request type, the device, every form field as
/// name=value in the order of the body, the time and the "X_REQUEST_ID" of the same request. Every
/// part is escaped, so a value holding a line break or "=" cannot pass for another field.
/// </summary>
public static class RequestSignature
{
    public const string Header = "X_REQUEST_SIGNATURE";

    public static string Of(byte[] secret, IReadOnlyList<KeyValuePair<string, string>> form, long unixMs, string requestId)
    {
        var time = unixMs.ToString(CultureInfo.InvariantCulture);
        string[] lines =
        [
            Uri.EscapeDataString(Field(form, GameHelper.Constants.FORM_FIELD_TYPE)),
            Uri.EscapeDataString(Field(form, GameHelper.Constants.FORM_FIELD_DEVICE)),
            .. form.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)),
            time,
            requestId,
        ];
        var mac = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(string.Join('\n', lines)));
        return time + "." + Convert.ToHexStringLower(mac);
    }

    private static string Field(IReadOnlyList<KeyValuePair<string, string>> form, string name) =>
        form.FirstOrDefault(f => f.Key == name).Value ?? "";
}
