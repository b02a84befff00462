/*
 * Checks the encrypted preference store on real files in a temporary folder: nothing readable
 * reaches the disk, equal content is sealed differently each time, files that can't be opened are
 * set aside, and settings are validated before use. StoreKind supplies the password and salt that
 * the tests share, so a store opened by another route can read the same files.
 */
using System.Text;
using Kavro.Platform.Storage;

namespace Kavro.Platform.Tests.Storage;

public class EncryptedPrefStoreTests
{
    [Fact]
    public void Files_AfterWrites_HoldNoKeyOrValueInClear()
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(StoreKind.Encrypted, dir.Path);
        store.SetString("savedDataA", "{\"name\":\"CHR\"}");
        store.SetInt("creadit", 987654);
        store.SetFloat("pitchValue", 1.25f);

        // Goes through the whole folder, so backups and other side files are held to the same rule
        // as the main one.
        foreach (var file in Directory.GetFiles(dir.Path))
        {
            // Latin-1 turns each byte into one character, so the text search covers the raw bytes
            // without any being lost in decoding.
            var text = Encoding.Latin1.GetString(File.ReadAllBytes(file));
            foreach (var clear in new[] { "savedDataA", "CHR", "creadit", "987654", "pitchValue", "1.25", "int", "string" })
                Assert.DoesNotContain(clear, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Set_SameContentTwice_SealsDifferently()
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(StoreKind.Encrypted, dir.Path);
        store.SetInt("a", 1);
        // The repeated write pushes the first version into the .bak file, so two sealings of the
        // same content can be compared.
        store.SetInt("a", 1);

        var path = dir.File(EncryptedPrefStore.FileName);
        Assert.NotEqual(File.ReadAllBytes(path + ".bak"), File.ReadAllBytes(path));
    }

    [Fact]
    public void Open_OtherPassword_SetsFilesAsideAndStartsEmpty()
    {
        using var dir = new TempFolder();
        var store = StoreKind.Open(StoreKind.Encrypted, dir.Path);
        store.SetInt("creadit", 5);
        // A second write makes sure that a backup exists too; the wrong password must then set
        // aside three files, not just the main one.
        store.SetInt("creadit", 6);
        var log = new List<string>();

        var other = new EncryptedPrefStore(dir.File(EncryptedPrefStore.FileName), "Other#Pass-123", StoreKind.Salt, log.Add);

        Assert.False(other.HasKey("creadit"));
        Assert.Equal(3, Directory.GetFiles(dir.Path, "*.damaged-*").Length);
        // A wrong password looks the same as damage: the store opens empty, reports the loss and
        // logs it, and the old files stay on disk under new names.
        Assert.Equal(ReadOutcome.Lost, other.OpenOutcome);
        Assert.NotEmpty(log);
    }

    /// <summary>
    /// Passwords of 13 and 15 characters are both refused, so the length must match exactly and not
    /// just reach a minimum. The last row pairs a good password with a bad salt, so the error has
    /// to name the salt setting.
    /// </summary>
    [Theory]
    [InlineData("Short#Pass123", StoreKind.Salt, EncryptedPrefStore.PasswordSetting)]
    [InlineData("Test#Pass-12345", StoreKind.Salt, EncryptedPrefStore.PasswordSetting)]
    [InlineData(StoreKind.Password, "Test-Salt-12345", EncryptedPrefStore.SaltSetting)]
    public void Open_PasswordOrSaltOfWrongLength_ThrowsNamingTheSetting(string password, string salt, string setting)
    {
        using var dir = new TempFolder();
        var settings = new Settings(new Dictionary<string, string>
        {
            [EncryptedPrefStore.PasswordSetting] = password,
            [EncryptedPrefStore.SaltSetting] = salt,
        });

        var error = Assert.Throws<SettingException>(() => EncryptedPrefStore.Open(dir.Path, settings));

        Assert.Contains(setting, error.Message);
        // The message may name the setting but must not repeat either value, since error text
        // easily ends up in logs.
        Assert.DoesNotContain(password, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(salt, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Open_SettingsWithValidPasswordAndSalt_ReadsWhatTheDirectStoreWrote()
    {
        using var dir = new TempFolder();
        // Written through the test helper and read back through settings, so both routes must
        // arrive at the same file and the same key.
        StoreKind.Open(StoreKind.Encrypted, dir.Path).SetString("k", "v");
        var settings = new Settings(new Dictionary<string, string>
        {
            [EncryptedPrefStore.PasswordSetting] = StoreKind.Password,
            [EncryptedPrefStore.SaltSetting] = StoreKind.Salt,
        });

        Assert.Equal("v", EncryptedPrefStore.Open(dir.Path, settings).GetString("k"));
    }
}
