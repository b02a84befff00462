/*
 * Checks the remote settings end to end: the admin "config" command, run in this process, changes
 * them, and the settings document of a live test server shows the result over HTTP. A settings
 * test calls FreshAsync to start from unset keys, then ConfigAsync, and compares the exit code and
 * the document from DocumentAsync. The command prints into two writers held by the test instance,
 * so the text of several commands in one test adds up. The last theory uses the same kind of
 * server to check which names the promotion folder serves.
 */
using System.Text.Json;
using Kavro.Server.Api;
using Kavro.Server.Cli;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>The remote settings an operator sets with "admin config" and every app reads from the settings document.</summary>
public sealed class RemoteSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so both writers start empty there and need no
    /// clearing between cases.
    /// </summary>
    private readonly StringWriter output = new(), errors = new();

    public void Dispose()
    {
        output.Dispose();
        errors.Dispose();
    }

    private static async Task<TestServer> FreshAsync(string backend)
    {
        var server = await TestServer.StartAsync(backend);
        // The PostgreSQL test database is shared: start from the defaults.
        var settings = new RemoteSettingsStore(server.Store.Database, TimeProvider.System);
        // Removing the keys, rather than storing default values, leaves them unset, which the
        // "(default)" marks in the list output depend on.
        foreach (var key in RemoteSettingsDocument.Keys) await settings.RemoveAsync(key);
        return server;
    }

    /// <summary>
    /// Runs against the server's own database, so a change is visible to the running server; the
    /// result is the exit code, 0 for success and 1 for a refused value.
    /// </summary>
    private Task<int> ConfigAsync(TestServer server, params string[] words) =>
        new AdminCommands(server.Store, new AdvertStore(server.Store.Database, TimeProvider.System), output, errors).RunAsync(["config", .. words]);

    /// <summary>
    /// Clone detaches the element from the parsed document's memory, so callers can keep it and
    /// compare it later.
    /// </summary>
    private static async Task<JsonElement> DocumentAsync(TestServer server) =>
        JsonDocument.Parse(await server.Http.GetStringAsync(RemoteSettingsDocument.Path)).RootElement.Clone();

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task Set_ReachesTheDocument_WithItsType_AndUnsetGoesBackToTheDefault(string backend)
    {
        await using var server = await FreshAsync(backend);
        var fresh = await DocumentAsync(server);
        Assert.Equal("", fresh.GetProperty("BaseApi").GetString());
        Assert.Equal(JsonValueKind.False, fresh.GetProperty("ServerError").ValueKind);
        Assert.Equal(Promotions.ListPath, fresh.GetProperty("AdsUrl").GetString());

        // The capitals are deliberate: "TRUE" must be accepted and come out as the JSON value
        // true, and as "true" in the list.
        Assert.Equal(0, await ConfigAsync(server, "set", "ServerError", "TRUE"));
        Assert.Equal(0, await ConfigAsync(server, "set", "ForceUpdate", """{"update":"true","version":"2.0"}"""));
        // Setting the same key again replaces the value, so the asserts below see version 1.7 and
        // no trace of 2.0.
        Assert.Equal(0, await ConfigAsync(server, "set", "ForceUpdate", """{"update":"false","version":"1.7"}"""));
        // "false" stays a string here although ServerError turns such text into a boolean: the key
        // decides the type, not the look of the value.
        Assert.Equal(0, await ConfigAsync(server, "set", "AdsUrl", "false"));
        var set = await DocumentAsync(server);

        Assert.Equal(JsonValueKind.True, set.GetProperty("ServerError").ValueKind);
        Assert.Equal("""{"update":"false","version":"1.7"}""", set.GetProperty("ForceUpdate").GetString());
        Assert.Equal("false", set.GetProperty("AdsUrl").GetString());
        Assert.Equal(0, await ConfigAsync(server, "get", "ForceUpdate"));
        // The writer holds this one value although four "set" commands ran before, so a successful
        // "set" must print nothing to the output.
        Assert.Equal("""{"update":"false","version":"1.7"}""", output.ToString().Trim());

        Assert.Equal(0, await ConfigAsync(server, "unset", "AdsUrl"));
        Assert.Equal(Promotions.ListPath, (await DocumentAsync(server)).GetProperty("AdsUrl").GetString());
        // Drops the line printed by "get", so that the split below sees the list alone.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, await ConfigAsync(server, "list"));
        // BaseApi has an empty default, hence two tabs in a row. The ForceUpdate entry is a raw
        // string, where \t would not be an escape, so it holds a real tab character that an editor
        // must not turn into spaces.
        Assert.Equal(["BaseApi\t\t(default)", "ServerError\ttrue", """ForceUpdate	{"update":"false","version":"1.7"}""",
            $"AdsUrl\t{Promotions.ListPath}\t(default)"], output.ToString().TrimEnd().Split(Environment.NewLine));
    }

    /// <summary>
    /// A bare URL is refused for BaseApi, which takes a JSON object, while AdsUrl needs an absolute
    /// http or https address. The ForceUpdate case with "1.6.2" fails on its three-part version
    /// alone, and "Colour" is a key that does not exist.
    /// </summary>
    [Theory]
    [InlineData("ServerError", "yes")]
    [InlineData("ServerError", "")]
    [InlineData("BaseApi", "http://elsewhere.test/raririda/api/index.php")]
    [InlineData("BaseApi", """{"use":"true","basepath":"file:///etc/passwd"}""")]
    [InlineData("BaseApi", """{"use":"true","basepath":"javascript:alert(1)"}""")]
    [InlineData("BaseApi", """{"use":"true"}""")]
    [InlineData("BaseApi", """{"use":"maybe","basepath":"https://elsewhere.test/"}""")]
    [InlineData("BaseApi", """{"use":true,"basepath":"https://elsewhere.test/""")]
    [InlineData("ForceUpdate", """{"update":"true","version":"1.6.2"}""")]
    [InlineData("ForceUpdate", """{"update":"true"}""")]
    [InlineData("ForceUpdate", """["update"]""")]
    [InlineData("AdsUrl", "ftp://promo.test/list.json")]
    [InlineData("AdsUrl", "//promo.test/list.json")]
    [InlineData("AdsUrl", "list.json")]
    [InlineData("Colour", "red")]
    public async Task Set_RefusesWhatTheAppsCouldNotUse_AndKeepsTheOldValue(string key, string value)
    {
        await using var server = await FreshAsync("sqlite");
        // The raw text of the whole document is kept, so a refused value that altered some other
        // key would be noticed too.
        var before = (await DocumentAsync(server)).GetRawText();

        Assert.Equal(1, await ConfigAsync(server, "set", key, value));

        Assert.Contains(key, errors.ToString());
        Assert.Equal(before, (await DocumentAsync(server)).GetRawText());
    }

    /// <summary>
    /// "use" and "update" may be strings or booleans, "version" may be a number, and "basepath" may
    /// be absent when "use" is false.
    /// </summary>
    [Theory]
    [InlineData("BaseApi", """{"use":"true","basepath":"https://elsewhere.test/raririda/api/index.php"}""")]
    [InlineData("BaseApi", """{"use":false}""")]
    [InlineData("ForceUpdate", """{"update":true,"version":1.6}""")]
    [InlineData("AdsUrl", "https://promo.test/list.json")]
    [InlineData("AdsUrl", "")]
    public async Task Set_AcceptsEveryFormTheAppsRead(string key, string value)
    {
        await using var server = await FreshAsync("sqlite");

        Assert.Equal(0, await ConfigAsync(server, "set", key, value));

        // The JSON forms come back as a string with exactly the text that was set, not as a nested
        // object.
        Assert.Equal(value, (await DocumentAsync(server)).GetProperty(key).GetString());
    }

    /// <summary>
    /// A null content type marks a name that must be refused. The slash in "..%2F" is encoded so
    /// that the client does not resolve the ".." itself and the server gets the name as written;
    /// "Kavro.png" differs from a served file only in its capital.
    /// </summary>
    [Theory]
    [InlineData("list.json", "application/json")]
    [InlineData("kavro.png", "image/png")]
    [InlineData("..%2Fkavro.settings.json", null)]
    [InlineData("Kavro.png", null)]
    [InlineData("missing.png", null)]
    public async Task ThePromotionFolder_ServesItsOwnFilesByPlainNameOnly(string name, string? contentType)
    {
        await using var server = await FreshAsync("sqlite");

        using var response = await server.Http.GetAsync(Promotions.FolderPath + name);

        Assert.Equal(contentType != null, response.IsSuccessStatusCode);
        if (contentType != null) Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
    }
}
