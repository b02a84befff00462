using Kavro.Server;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Kavro.App.Tests.Backend;

/// <summary>The Kavro server on 127.0.0.1 with its own SQLite file; it can be stopped and started again on its port.</summary>
public sealed class RealServer : IAsyncDisposable
{
    private readonly string databasePath = Path.Combine(Directory.CreateTempSubdirectory("kavro-app-server-").FullName, "kavro.db");
    // 0 until the first start, which takes a port the system hands out (no other process can take it
    // between choosing and binding); later starts come back on the same port.
    private int port;
    private KavroServer? server;
    // Seals the devices' secrets in the database: the same one across restarts, as a deployed server keeps it.
    private readonly byte[] secretKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);

    public string BaseUrl => $"http://127.0.0.1:{port}";

    public static async Task<RealServer> StartAsync()
    {
        var real = new RealServer();
        await real.RestartAsync();
        return real;
    }

    public async Task RestartAsync()
    {
        // Without the shipped house adverts: the tests add the clips they play.
        var options = ServerOptions.From(ServerSettings.Load()) with { HouseAdvertsFolder = null, DeviceSecretKey = secretKey };
        server = await KavroServer.StartAsync(options, new SqliteDatabase(databasePath), BaseUrl, LogLevel.Warning);
        port = server.Address.Port;
    }

    public async Task StopAsync()
    {
        if (server != null) await server.DisposeAsync();
        server = null;
    }

    public Task<long?> BalanceAsync(string device) => server!.Store.BalanceAsync(device);

    public Task<IReadOnlyList<(string Device, long Credits)>> DevicesAsync() => server!.Store.DevicesAsync();

    public Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string device) => server!.Store.LedgerAsync(device);

    public AdvertStore Adverts => new(server!.Store.Database, TimeProvider.System);

    public PushStore Push => new(server!.Store.Database, TimeProvider.System);

    public Task<string?> WatermarkAsync(string device) => server!.Store.WatermarkAsync(device);

    /// <summary>What `./kavro server admin devices reset-secret D` does: the device's next "SetUser" issues a new secret.</summary>
    public Task<bool> ResetSecretAsync(string device) => new DeviceSecretStore(server!.Store.Database).ResetAsync(device);

    public Task ChangeAsync(string device, long amount) => server!.Store.ChangeCreditsAsync(device, amount, AccountStore.ReasonAdmin);

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Directory.Delete(Path.GetDirectoryName(databasePath)!, recursive: true);
    }
}
