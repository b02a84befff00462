/*
 * Maps a kind string to a concrete store and its file name, so that a theory can run the same body
 * for both stores.
 */
using Kavro.Platform.Storage;

namespace Kavro.Platform.Tests.Storage;

/// <summary>Opens either preference store in a folder, so both are held to the same rules.</summary>
public static class StoreKind
{
    public const string Plain = "plain";
    public const string Encrypted = "encrypted";
    /// <summary>
    /// The password and salt are fixed so that a reopened encrypted store can read what an earlier
    /// instance wrote.
    /// </summary>
    public const string Password = "Test#Pass-1234";
    public const string Salt = "Test-Salt-123456";

    public static TheoryData<string> Both => new(Plain, Encrypted);

    public static PrefStore Open(string kind, string folder, Action<string>? log = null) => kind switch
    {
        Plain => PlainPrefStore.Open(folder, log),
        Encrypted => new EncryptedPrefStore(Path.Combine(folder, EncryptedPrefStore.FileName), Password, Salt, log),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Any string other than Plain gets the encrypted name here, whereas Open throws on an unknown
    /// kind.
    /// </summary>
    public static string FileName(string kind) => kind == Plain ? PlainPrefStore.FileName : EncryptedPrefStore.FileName;
}
