/*
 * Starts the real server program next to the app and checks the three things that can differ
 * between them: the port, the state of the database and the request keys. WithLocalServer builds
 * the app on the test's data folder, starts the server with the app's settings and registers it as
 * a service, all before the screen opens. Files that a test puts in the folder must therefore be
 * written before that call. A completed registration, seen as the welcome dialog and 20 credits,
 * shows that app and server understand each other.
 */
using System.Net;
using System.Net.Sockets;
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.Platform.Host;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

/// <summary>The server program started beside the app, as ./kavro starts it.</summary>
public sealed class LocalServerTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("kavro-local-").FullName;
    /// <summary>
    /// The environment variable belongs to the whole process, so its earlier value is kept here and
    /// put back in Dispose.
    /// </summary>
    private readonly string? programBefore = Environment.GetEnvironmentVariable(LocalServer.ProgramVariable);
    /// <summary>
    /// What a test started, in order of creation. Dispose goes through it backwards, so the server
    /// ends before the app it was started for.
    /// </summary>
    private readonly List<IDisposable> running = [];

    public LocalServerTests() =>
        Environment.SetEnvironmentVariable(LocalServer.ProgramVariable, Path.Combine(AppContext.BaseDirectory, "Kavro.Server.dll"));

    public void Dispose()
    {
        foreach (var r in Enumerable.Reverse(running)) r.Dispose();
        Environment.SetEnvironmentVariable(LocalServer.ProgramVariable, programBefore);
        // The request keys are static state. Without this reset, a suffix set by one test would
        // stay in force for the next.
        AESCripto.UseSettings(Settings.Load(null));
        // A folder that cannot be removed yet, for example because a file in it is still open,
        // does not fail the test.
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }

    private BackendScreen OpenWithLocalServer() => WithLocalServer().App.Open();

    private (BackendScreen App, LocalServer Local) WithLocalServer()
    {
        var app = new BackendScreen(null, dataFolder);
        running.Add(app);
        var local = LocalServer.Start(dataFolder, app.Engine.Services.Get<Settings>(), new Log())!;
        running.Add(local);
        app.Engine.Services.Set(local);
        return (app, local);
    }

    /// <summary>
    /// Occupies a loopback port until Dispose. With port 0 the system picks a free one, which is
    /// read back from LocalEndpoint.
    /// </summary>
    private TcpListener Hold(int port)
    {
        var holder = new TcpListener(IPAddress.Loopback, port);
        holder.Start();
        running.Add(holder);
        return holder;
    }

    // Another process holds the preferred port from before the start, or takes it just after (where a
    // port once checked free by the program could be gone before the server bound it).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ThePreferredPortTaken_TheServerBindsAnotherAndNamesIt_AndTheProgramUsesIt(bool beforeStart)
    {
        var preferred = beforeStart ? ((IPEndPoint)Hold(0).LocalEndpoint).Port : CannedServer.FreePort();
        // Names the preferred port in the data folder's settings, which are read while the app is
        // built and then passed to the server's start.
        File.WriteAllText(Path.Combine(dataFolder, Settings.OverridesFileName), $$"""{ "{{LocalServer.PortSetting}}": "{{preferred}}" }""");

        var (app, local) = WithLocalServer();
        if (!beforeStart) Hold(preferred);
        app.Start();
        app.Registered();

        Assert.Equal(LocalServer.Status.Running, local.State);
        var bound = new Uri(local.BaseUrl!);
        Assert.Equal("127.0.0.1", bound.Host);
        // The server must have moved to another port, and BaseUrl must name the one it really
        // bound, which the health request then confirms.
        Assert.NotEqual(preferred, bound.Port);
        using var http = new HttpClient();
        Assert.Equal("ok", await http.GetStringAsync(local.BaseUrl + LocalServer.HealthPath));
        // The app's API address must follow the server's actual port and not the preferred one
        // from the settings.
        Assert.Equal(local.BaseUrl + GameHelper.ApiPath, GameHelper.getApiUrl(app.Engine));
        Assert.True(app.Helper.congDialog.ActiveSelf, "the program did not register with its server");
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
    }

    [Fact]
    public void DamagedDatabase_SaysTheServerCouldNotStartWhyAndWhereTheLogIs_ThenStartsFreshOnRequest()
    {
        var database = Path.Combine(dataFolder, "server", "kavro.db");
        Directory.CreateDirectory(Path.GetDirectoryName(database)!);
        // 64 KiB of random bytes are no database. They are kept in memory to show later that the
        // file was not altered.
        var damaged = new byte[64 * 1024];
        Random.Shared.NextBytes(damaged);
        File.WriteAllBytes(database, damaged);

        var app = OpenWithLocalServer();
        var dialog = app.Helper.localServerDialog;
        Assert.True(app.Pump(() => dialog.ActiveSelf && !app.Ui.loaderUI.ActiveSelf, 30), "no local-server dialog");

        // The failure must be reported as the local server's own, not as a missing internet
        // connection.
        Assert.False(app.Helper.internetCheckDialogFirst.ActiveSelf);
        var message = app.Helper.localServerMessage.text;
        Assert.Contains($"the database {database} is damaged", message);
        Assert.Contains("Log: " + Path.Combine(dataFolder, "logs", "server.log"), message);
        Assert.Equal(LocalServerDialog.StartFreshLabel, app.Helper.localServerAction.text);
        // Until the user asks for a fresh start, the damaged database stays byte for byte as it
        // was.
        Assert.Equal(damaged, File.ReadAllBytes(database));

        app.Press(dialog, "PopupDialog/BottomView/Button2");
        Assert.True(app.Pump(() => app.Helper.congDialog.ActiveSelf, 30), "no welcome after starting fresh");

        Assert.Equal("20 Credits", app.Helper.congDialogTxt.text);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
        // Starting fresh moves the old database aside instead of deleting it; Single also fails if
        // there is more than one such copy.
        var aside = Directory.GetFiles(Path.GetDirectoryName(database)!, "kavro.db.damaged-*").Single();
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void RequestKeysFromTheDataFoldersSettings_ReachTheAuthenticator_AndTheLocalServerAlike()
    {
        const string suffix = "Zq7Wm3Lp";
        const string iv = "0123456789abcdef";
        File.WriteAllText(Path.Combine(dataFolder, Settings.OverridesFileName),
            $$"""{ "Request.KeySuffix": "{{suffix}}", "Request.IV": "{{iv}}" }""");

        var app = OpenWithLocalServer();
        app.Registered();

        // The password is the MD5 hash of the device id followed by the suffix, so the suffix from
        // the settings file must have reached the app.
        Assert.Equal(AESCripto.MD5Hash(app.Device + suffix), AESCripto.astrPassword);
        Assert.Equal(iv, AESCripto.astrSalt);
        // The server was given no keys directly. It can accept this registration only if it took
        // the same ones from the settings.
        Assert.True(app.Helper.congDialog.ActiveSelf, "the server refused the registration");
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
    }
}
