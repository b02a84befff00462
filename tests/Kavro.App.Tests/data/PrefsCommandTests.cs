/*
 * Runs the prefs command in-process on a temporary folder and checks its exit code, output and
 * error stream. The bare value goes to the output, while store, type and problems go to the error
 * stream, so a script can use the value directly. Code 0 means found, 1 a failed lookup and 2 bad
 * arguments. Test and command both take the password and salt from the settings file in that
 * folder, so it has to be written before a store is opened.
 */
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Data;

public sealed class PrefsCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-test-").FullName;

    public PrefsCommandTests() => WriteSettings("Test#Pass-1234", "Test-Salt-123456");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Run_KeysInEitherStore_PrintsTheBareValue_AndTheStoreAndTypeAside()
    {
        // No save is called after the setters: the command opens the folder itself, so the values
        // must already be on disk.
        var encrypted = EncryptedPrefStore.Open(folder, Settings.Load(folder));
        encrypted.SetInt("creadit", 25);
        encrypted.SetFloat("pitch", 1.25f);
        encrypted.SetString("both", "secret");
        var plain = PlainPrefStore.Open(folder);
        plain.SetString("GameSetting", "{\"fps\":30}");
        plain.SetString("both", "open");

        Assert.Equal((0, "25", "encrypted store (int)"), Run("get", "creadit", "--data-dir", folder));
        Assert.Equal((0, "1.25", "encrypted store (float)"), Run("--data-dir", folder, "get", "pitch"));
        Assert.Equal((0, "{\"fps\":30}", "plain store (string)"), Run("get", "GameSetting", "--data-dir", folder));
        // A key in both stores yields the encrypted value as the result; the plain one is only
        // mentioned aside.
        Assert.Equal((0, "secret", "encrypted store (string)\nalso in the plain store (string): open"), Run("get", "both", "--data-dir", folder));
    }

    [Fact]
    public void Run_KeyInNeitherStore_SaysSoAndFails()
    {
        var (code, value, text) = Run("get", "creadit", "--data-dir", folder);

        Assert.Equal(1, code);
        Assert.Empty(value);
        Assert.Contains("neither", text);
        // A failed lookup must not leave new store files behind.
        Assert.Empty(Directory.GetFiles(folder, "*prefs*"));
    }

    [Fact]
    public void Run_NeverPrintsTheDeviceSecret_WhateverKeyIsAskedFor()
    {
        const string secret = "0f1ea523e31d01c0254141b42fe3715125d047544f0ceb58c39d1500dff5a33a";
        var encrypted = EncryptedPrefStore.Open(folder, Settings.Load(folder));
        encrypted.SetInt("creadit", 25);
        // Stored with the same cipher and folder the command will use, so the secret is really
        // there to be found.
        Kavro.App.Backend.DeviceSecret.Load(folder, encrypted.Cipher, null, out _).Keep(secret);

        foreach (var key in new[] { Kavro.App.Backend.DeviceSecret.FileName, "secret", "creadit" })
        {
            var (code, value, text) = Run("get", key, "--data-dir", folder);
            // Both streams are joined so that neither may leak it, and case is ignored because hex
            // digits could be printed in capitals.
            Assert.DoesNotContain(secret, value + text, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(key == "creadit" ? 0 : 1, code);
        }
        Assert.Contains("never shown", Run("get", Kavro.App.Backend.DeviceSecret.FileName, "--data-dir", folder).Item3);
    }

    [Fact]
    public void Run_PasswordSettingOfWrongLength_ReportsTheSettingAndFails()
    {
        // Replaces the constructor's file. The salt stays as it was, so the password is the one
        // thing that can be at fault.
        WriteSettings("short", "Test-Salt-123456");

        var (code, value, text) = Run("get", "creadit", "--data-dir", folder);

        Assert.Equal(1, code);
        Assert.Empty(value);
        Assert.Contains(EncryptedPrefStore.PasswordSetting, text);
    }

    /// <summary>
    /// In turn: nothing at all, no key, an unknown verb, two keys, and an option without its value.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("get")]
    [InlineData("set", "creadit")]
    [InlineData("get", "a", "b")]
    [InlineData("get", "creadit", "--data-dir")]
    public void Run_BadArguments_PrintsUsage(params string[] args)
    {
        var (code, value, text) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(value);
        Assert.Equal(PrefsCommand.Usage, text);
    }

    /// <returns>The exit code, what went to the output and what went to the error stream.</returns>
    private static (int, string, string) Run(params string[] args)
    {
        // A fixed line ending lets the two-line message for a doubled key compare equal on each
        // platform.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var code = PrefsCommand.Run(args, output, errors);
        return (code, output.ToString().TrimEnd('\n'), errors.ToString().TrimEnd('\n'));
    }

    /// <summary>
    /// Doubled braces stand for the literal JSON ones. The values are not escaped, so they must not
    /// contain quotes or backslashes.
    /// </summary>
    private void WriteSettings(string password, string salt) =>
        File.WriteAllText(Path.Combine(folder, Settings.OverridesFileName),
            $"{{\"{EncryptedPrefStore.PasswordSetting}\":\"{password}\",\"{EncryptedPrefStore.SaltSetting}\":\"{salt}\"}}");
}
