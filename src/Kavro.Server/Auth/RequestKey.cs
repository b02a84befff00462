using System.Security.Cryptography;
using System.Text;

namespace Kavro.Server.Auth;

/// <summary>
/// The per-device AES-256 key: the ASCII bytes of the lowercase MD5 hex of the device identifier
/// followed by the shared suffix.
/// </summary>
public static class RequestKey
{
    public static byte[] Derive(string device, string suffix) =>
        Encoding.ASCII.GetBytes(Md5Hex(device + suffix));

    public static string Md5Hex(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
