namespace Kavro.Platform.Storage;

/// <summary>
/// The encrypted preference store: the whole entry table, names and values alike, is sealed with
/// AES-GCM under a key derived from the store's password (14 characters) and salt (16 characters).
/// A file sealed under another password reads as damaged and is set aside.
/// </summary>
public sealed class EncryptedPrefStore : PrefStore
{
    public const string FileName = "secure-prefs.dat";
    public const string PasswordSetting = "SecureStore.Password";
    public const string SaltSetting = "SecureStore.Salt";

    /// <exception cref="SettingException">The password or salt has the wrong length.</exception>
    public EncryptedPrefStore(string path, string password, string salt, Action<string>? log = null)
        : this(path, SecureEnvelope.FromPassword(password, salt), log) { }

    private EncryptedPrefStore(string path, SecureEnvelope envelope, Action<string>? log)
        : base(path, envelope.Seal, envelope.Open, log) => Cipher = envelope;

    /// <summary>The store's cipher, for the few documents kept in files of their own that must not be in the clear.</summary>
    public SecureEnvelope Cipher { get; }

    /// <summary>The encrypted store of a data folder, with the password and salt from the settings.</summary>
    public static EncryptedPrefStore Open(string dataFolder, Settings settings, Action<string>? log = null) =>
        new(Path.Combine(dataFolder, FileName), settings.Get(PasswordSetting), settings.Get(SaltSetting), log);
}
