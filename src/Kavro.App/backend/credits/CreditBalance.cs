using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// The device's credit balance as the last server reply gave it, kept in the encrypted preferences
/// under "creadit" so that either screen shows it (and the shooting scene checks it) before the
/// next reply.
/// </summary>
public static class CreditBalance
{
    public const string Key = "creadit";

    public static int Get(EncryptedPrefStore prefs) => prefs.GetInt(Key, 0);

    public static void Set(EncryptedPrefStore prefs, int balance) => prefs.SetInt(Key, balance);
}
