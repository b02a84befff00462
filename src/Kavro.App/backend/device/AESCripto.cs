using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The request authenticator: the "X_REQUEST_ID" header is the Base64 of AES-256-CBC (PKCS#7) of the
/// MD5 hex of the current millisecond Unix time, under a key derived from the device identifier and
/// the shared suffix, with the shared IV. Suffix and IV are build settings the server shares.
/// </summary>
public static class AESCripto
{
    private const int KeyLength = 32;
    internal static string keySuffix = "";

    static AESCripto() => UseSettings(Settings.Load(null));

    /// <summary>MD5 hex of the device identifier followed by the suffix; empty until <see cref="InitializeNew"/>.</summary>
    public static string astrPassword { get; internal set; } = "";

    /// <summary>The AES-256 key: the ASCII bytes of <see cref="astrPassword"/>.</summary>
    public static byte[] mkey { get; internal set; } = [];

    /// <summary>The shared 16-character IV text ("Request.IV").</summary>
    public static string astrSalt { get; internal set; } = "";

    public static byte[] miv { get; internal set; } = [];

    /// <summary>Takes the suffix ("Request.KeySuffix") and the IV ("Request.IV") from the given settings.</summary>
    public static void UseSettings(Settings settings)
    {
        keySuffix = settings.Get("Request.KeySuffix");
        astrSalt = settings.Get("Request.IV");
        miv = Encoding.ASCII.GetBytes(astrSalt);
    }

    /// <summary>Derives the key from the device identifier <paramref name="newPassword"/>; the salt is unused.</summary>
    public static void InitializeNew(string newPassword, string? newSalt)
    {
        astrPassword = MD5Hash(newPassword + keySuffix);
        mkey = Encoding.ASCII.GetBytes(astrPassword);
    }

    public static string MD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    public static string AESEncrypt(string plainText, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key[..KeyLength];
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.ASCII.GetBytes(plainText), iv, PaddingMode.PKCS7));
    }

    public static string AESGetString(string data) => AESEncrypt(data, mkey, miv);

    /// <summary>The header value for the given millisecond Unix time.</summary>
    public static string RequestId(long unixMs) => AESGetString(MD5Hash(unixMs.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The header value for now; <paramref name="unixMs"/> is the time it stands for, which the signature repeats.</summary>
    public static string CurrentRequestId(out long unixMs)
    {
        unixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return RequestId(unixMs);
    }
}
