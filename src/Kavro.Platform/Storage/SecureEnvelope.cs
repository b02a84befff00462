using System.Security.Cryptography;
using System.Text;

namespace Kavro.Platform.Storage;

/// <summary>
/// AES-256-GCM sealing of a whole document: "KVE1", a fresh 12-byte nonce, the 16-byte tag, then
/// the ciphertext. The key comes from PBKDF2-SHA256 over a password and salt, derived once.
/// </summary>
public sealed class SecureEnvelope
{
    public const int PasswordLength = 14;
    public const int SaltLength = 16;

    // Derived once per store; enough to slow guessing without delaying start-up noticeably.
    private const int Iterations = 100_000;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Magic = "KVE1"u8.ToArray();

    private readonly byte[] key;

    private SecureEnvelope(byte[] key) => this.key = key;

    /// <summary>Derives the key; the password and salt must have exactly the fixed lengths.</summary>
    public static SecureEnvelope FromPassword(string password, string salt)
    {
        CheckLength(password, PasswordLength, "password", EncryptedPrefStore.PasswordSetting);
        CheckLength(salt, SaltLength, "salt", EncryptedPrefStore.SaltSetting);
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt),
            Iterations, HashAlgorithmName.SHA256, 32);
        return new SecureEnvelope(key);
    }

    public byte[] Seal(byte[] plain)
    {
        var sealedBytes = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        var output = sealedBytes.AsSpan();
        Magic.CopyTo(output);
        var nonce = output.Slice(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, output[(Magic.Length + NonceSize + TagSize)..],
            output.Slice(Magic.Length + NonceSize, TagSize), Magic);
        return sealedBytes;
    }

    /// <summary>Throws <see cref="CryptographicException"/> when the bytes are not sealed by this key.</summary>
    public byte[] Open(byte[] sealedBytes)
    {
        var input = sealedBytes.AsSpan();
        if (input.Length < Magic.Length + NonceSize + TagSize || !input[..Magic.Length].SequenceEqual(Magic))
            throw new CryptographicException("Not an encrypted store file.");
        var plain = new byte[input.Length - Magic.Length - NonceSize - TagSize];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(input.Slice(Magic.Length, NonceSize), input[(Magic.Length + NonceSize + TagSize)..],
            input.Slice(Magic.Length + NonceSize, TagSize), plain, Magic);
        return plain;
    }

    private static void CheckLength(string value, int length, string what, string setting)
    {
        if (value is null || value.Length != length)
            throw new SettingException(
                $"The encrypted store's {what} (setting \"{setting}\") must be {length} characters long, not {value?.Length ?? 0}.");
    }
}
