using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

/// <summary>
/// The server's side of the signature header, written from the wire protocol on its own, with no
/// code of the app: the fields are read in body order from the raw body, the time must be the one
/// the "X_REQUEST_ID" encrypts, and the HMAC is computed afresh. It shows that what the app sends is
/// what a server that follows the protocol accepts.
/// </summary>
public static class SignatureCheck
{
    private static readonly Settings Shared = Settings.Load(null);

    /// <summary>Asserts that the request carries exactly one valid signature under <paramref name="secretHex"/>.</summary>
    public static void AssertSigned(CannedServer.Received sent, string secretHex)
    {
        var signature = Assert.Single(sent.Signatures);
        var parts = signature.Split('.');
        Assert.Equal(2, parts.Length);
        Assert.Matches("^[0-9]{13}$", parts[0]);
        Assert.Matches("^[0-9a-f]{64}$", parts[1]);

        var fields = sent.Body.Split('&').Select(pair => pair.Split('=', 2))
            .Select(p => (Name: WebUtility.UrlDecode(p[0]), Value: WebUtility.UrlDecode(p.Length > 1 ? p[1] : ""))).ToList();
        var device = fields.Single(f => f.Name == "device").Value;
        Assert.Equal(Md5Hex(parts[0]), DecryptRequestId(sent.RequestId!, device));

        var lines = new List<string>
        {
            Uri.EscapeDataString(fields.Single(f => f.Name == "type").Value),
            Uri.EscapeDataString(device),
        };
        lines.AddRange(fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));
        lines.Add(parts[0]);
        lines.Add(sent.RequestId!);
        using var hmac = new HMACSHA256(Convert.FromHexString(secretHex));
        var expected = Convert.ToHexStringLower(hmac.ComputeHash(Encoding.UTF8.GetBytes(string.Join("\n", lines))));
        Assert.Equal(expected, parts[1]);
    }

    /// <summary>The millisecond time a signature names.</summary>
    public static long TimeOf(string signature) => long.Parse(signature.Split('.')[0], CultureInfo.InvariantCulture);

    private static string DecryptRequestId(string requestId, string device)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Md5Hex(device + Shared.Get("Request.KeySuffix")));
        var plain = aes.DecryptCbc(Convert.FromBase64String(requestId), Encoding.ASCII.GetBytes(Shared.Get("Request.IV")), PaddingMode.PKCS7);
        return Encoding.ASCII.GetString(plain);
    }

    private static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
