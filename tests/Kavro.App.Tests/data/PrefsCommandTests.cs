/*
 * Runs PrefsCommand against a temporary data folder and checks the exit code, output and error
 * text separately. The constructor writes the password and salt settings that the encrypted store
 * is opened with, and the Run helper captures both writers. xUnit builds a new instance for each
 * test case, so every case starts with its own folder.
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
        var encrypted = EncryptedPrefStore.Open(folder, Settings.Load(folder));
        encrypted.SetInt("creadit", 25);
        encrypted.SetFloat("pitch", 1.25f);
        encrypted.SetString("both", "secret");
        var plain = PlainPrefStore.Open(folder);
        plain.SetString("GameSetting", "{\"fps\":30}");
        plain.SetString("both", "open");

        // The --data-dir option is accepted both after and before the command, as the next two
        // calls show.
        Assert.Equal((0, "25", "encrypted store (int)"), Run("get", "creadit", "--data-dir", folder));
        Assert.Equal((0, "1.25", "encrypted store (float)"), Run("--data-dir", folder, "get", "pitch"));
        Assert.Equal((0, "{\"fps\":30}", "plain store (string)"), Run("get", "GameSetting", "--data-dir", folder));
        // When both stores hold the key, the encrypted value alone goes to the output; the plain
        // one is mentioned on the error stream, so a script reading the output gets one value.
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
    public void Run_PasswordSettingOfWrongLength_ReportsTheSettingAndFails()
    {
        // Replaces the constructor's file but keeps its salt, so only the password can cause the
        // failure.
        WriteSettings("short", "Test-Salt-123456");

        var (code, value, text) = Run("get", "creadit", "--data-dir", folder);

        Assert.Equal(1, code);
        Assert.Empty(value);
        Assert.Contains(EncryptedPrefStore.PasswordSetting, text);
    }

    /// <summary>
    /// The cases are no arguments, a missing key, an unknown verb, an extra argument and an option
    /// without its value. They exit with 2, while a failed lookup exits with 1.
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
        // A fixed newline keeps the expected multi-line text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var code = PrefsCommand.Run(args, output, errors);
        return (code, output.ToString().TrimEnd('\n'), errors.ToString().TrimEnd('\n'));
    }

    private void WriteSettings(string password, string salt) =>
        File.WriteAllText(Path.Combine(folder, Settings.OverridesFileName),
            $"{{\"{EncryptedPrefStore.PasswordSetting}\":\"{password}\",\"{EncryptedPrefStore.SaltSetting}\":\"{salt}\"}}");
}
