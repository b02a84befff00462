/*
 * Checks how settings become ServerOptions: environment values win over file values, and a bad
 * value is refused with the name of its setting. Apart from the test of Load, the tests pass in a
 * dictionary and a lookup function in place of the environment, so the machine's own variables
 * have no effect.
 */
using Kavro.Server.Configuration;

namespace Kavro.Server.Tests;

public sealed class ServerSettingsTests
{
    /// <summary>
    /// Shared by the tests, so one that needs another value copies it first.
    /// </summary>
    private static readonly Dictionary<string, string> Base = new()
    {
        ["Request.KeySuffix"] = "suffix-1",
        ["Request.IV"] = "0123456789abcdef",
        ["Server.Port"] = "5088",
        ["Server.StartingCredits"] = "20",
    };

    [Fact]
    public void From_EnvironmentVariable_OverridesFileValue()
    {
        // A variable's name is the setting's in capitals, with KAVRO_ in front and an underscore
        // for the dot. The port has none and keeps 5088.
        var env = new Dictionary<string, string> { ["KAVRO_SERVER_STARTINGCREDITS"] = "35", ["KAVRO_REQUEST_KEYSUFFIX"] = "other" };

        var options = ServerOptions.From(new ServerSettings(Base, env.GetValueOrDefault));

        Assert.Equal((35, "other", 5088), (options.StartingCredits, options.KeySuffix, options.Port));
    }

    /// <summary>
    /// Some rows sit just past a limit: a MaxBalance of 19 is one below the 20 starting credits,
    /// and the longer key has the right 64 characters but ends in "X".
    /// </summary>
    [Theory]
    [InlineData("Request.IV", "short", "Request.IV")]
    [InlineData("Request.IV", "", "Request.IV")]
    [InlineData("Request.KeySuffix", "", "Request.KeySuffix")]
    [InlineData("Server.StartingCredits", "-1", "Server.StartingCredits")]
    [InlineData("Server.MaxCreditChange", "0", "Server.MaxCreditChange")]
    [InlineData("Server.MaxBalance", "19", "Server.MaxBalance")]
    [InlineData("Server.MaxBalance", "9223372036854775807", "Server.MaxBalance")]
    [InlineData("Server.RequestFreshnessSeconds", "ten", "Server.RequestFreshnessSeconds")]
    [InlineData("Server.Port", "70000", "Server.Port")]
    [InlineData("Server.LatestVersion", "1.2.3", "Server.LatestVersion")]
    [InlineData("Server.RegistrationsPerAddressPerHour", "0", "Server.RegistrationsPerAddressPerHour")]
    [InlineData("Server.DeviceSecretKey", "0123456789abcdef", "Server.DeviceSecretKey")]
    [InlineData("Server.DeviceSecretKey", "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdeX", "Server.DeviceSecretKey")]
    public void From_BadValue_NamesTheSetting(string key, string value, string named)
    {
        var values = new Dictionary<string, string>(Base) { [key] = value };

        var error = Assert.Throws<SettingsException>(() => ServerOptions.From(new ServerSettings(values, _ => null)));

        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void Load_SettingsBesideTheProgram_GiveTheSharedKeyMaterial()
    {
        var options = ServerOptions.From(ServerSettings.Load());

        Assert.Equal(16, options.IV.Length);
        Assert.NotEmpty(options.KeySuffix);
        Assert.Equal(20, options.RegistrationsPerAddressPerHour);
    }

    [Fact]
    public void From_DeviceSecretKey_HexDigitsInEitherCase()
    {
        var values = new Dictionary<string, string>(Base) { ["Server.DeviceSecretKey"] = "00FF" + new string('a', 60) };

        var options = ServerOptions.From(new ServerSettings(values, _ => null));

        // The 64 digits make 32 bytes: 00, FF and thirty times AA. Without the setting the key is
        // null.
        Assert.Equal([0x00, 0xFF, .. Enumerable.Repeat((byte)0xAA, 30)], options.DeviceSecretKey);
        Assert.Null(ServerOptions.From(new ServerSettings(Base, _ => null)).DeviceSecretKey);
    }
}
