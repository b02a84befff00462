using Kavro.Server.Api;
using Kavro.Server.Auth;
using Kavro.Server.Configuration;
using Kavro.Server.Push;
using Kavro.Server.Storage;

namespace Kavro.Server;

/// <summary>The running service on Kestrel: the form protocol endpoint (device secrets and signatures included), "/health" and "/health/ready", the advert videos, the push topic, the remote settings document and the promotion list.</summary>
public sealed class KavroServer : IAsyncDisposable
{
    public const string HealthPath = "/health";
    /// <summary>Ready to serve: the database answers. A balancer sends requests only to ready instances.</summary>
    public const string ReadyPath = Readiness.Path;

    private readonly WebApplication app;

    private readonly PushFeed pushFeed;

    /// <summary>
    /// Private, so that StartAsync is the only way to get an instance.
    /// </summary>
    private KavroServer(WebApplication app, AccountStore store, PushFeed pushFeed)
    {
        this.app = app;
        Store = store;
        this.pushFeed = pushFeed;
    }

    public AccountStore Store { get; }

    /// <summary>The first bound address, with the real port when the URL asked for port 0.</summary>
    public Uri Address => new(app.Urls.First());

    public IEnumerable<string> Addresses => app.Urls;

    public static async Task<KavroServer> StartAsync(ServerOptions options, Database db, string url,
        LogLevel logLevel = LogLevel.Information, TimeProvider? clock = null, CancellationToken cancel = default)
    {
        // Tests set the clock to walk through the time rules of tickets and windows.
        clock ??= TimeProvider.System;
        if (await db.CheckAsync(cancel) is { } problem) throw new DamagedDatabaseException(db.Location, problem);
        var secretKey = options.DeviceSecretKey ?? DeviceSecretKeyFile.Beside(db);
        var store = new AccountStore(db, clock, options.MaxBalance);
        await store.MigrateAsync(cancel);
        var adverts = new AdvertStore(db, clock);
        await SeedHouseAdvertsAsync(options, adverts, logLevel, cancel);
        await adverts.MeasureAsync(warning => Console.Error.WriteLine($"warning: {warning}"), cancel);
        var times = new RequestTimeIndex(options.FreshnessSeconds * 1000L);
        times.Warm(clock.GetUtcNow().ToUnixTimeMilliseconds());

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(url);
        builder.Logging.ClearProviders().AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(logLevel)
            .AddFilter("Microsoft", LogLevel.Warning)
            // A failed start is reported by the caller in one line, not as the host's stack trace.
            .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.Services.AddSingleton(options).AddSingleton(store).AddSingleton(adverts).AddSingleton<ProtocolHandler>()
            .AddSingleton(clock).AddSingleton<RefusalLog>()
            .AddSingleton(_ => new AdvertDownloads(adverts, options.AdvertDownloads))
            .AddSingleton(new RequestAuthenticator(options.KeySuffix, options.IV, times, clock))
            .AddSingleton(new DeviceSecrets(new DeviceSecretStore(db), secretKey))
            .AddSingleton(new SignatureVerifier(new SignatureStore(db), times.WindowMs, clock));

        var app = builder.Build();
        var handler = app.Services.GetRequiredService<ProtocolHandler>();
        app.MapPost(Protocol.Path, (HttpRequest request, CancellationToken c) => handler.HandleAsync(request, c));
        app.MapGet(HealthPath, () => "ok");
        var readiness = new Readiness(db, app.Services.GetRequiredService<ILogger<Readiness>>());
        app.MapGet(ReadyPath, (CancellationToken c) => readiness.CheckAsync(c));
        var downloads = app.Services.GetRequiredService<AdvertDownloads>();
        app.MapGet(Protocol.AdvertVideoPath + "{file}", (HttpContext context, string file) => downloads.SendAsync(context, file));
        var remoteSettings = new RemoteSettingsStore(db, clock);
        app.MapGet(RemoteSettingsDocument.Path, async (CancellationToken c) =>
            Results.Content(RemoteSettingsDocument.Write(await remoteSettings.ListAsync(c)), "application/json"));
        app.MapGet(Promotions.FolderPath + "{name}", (string name) =>
            Promotions.Find(name) is { } file ? Results.File(file.Path, file.ContentType) : Results.NotFound());
        var push = new PushStore(db, clock);
        var feed = new PushFeed(push, app.Logger);
        await feed.StartAsync(cancel);
        var stream = new PushStream(push, feed);
        app.MapGet(PushStream.Path, (HttpContext context) => stream.StreamAsync(context, app.Lifetime.ApplicationStopping));
        try { await app.StartAsync(cancel); }
        catch
        {
            await app.DisposeAsync();
            await feed.DisposeAsync();
            throw;
        }
        // While the client opens, out of the way of the requests.
        _ = Task.Run(Reply.WarmUp, CancellationToken.None);
        return new KavroServer(app, store, feed);
    }

    /// <summary>Gives a fresh database the shipped house adverts; a damaged folder costs a warning, never the start.</summary>
    public static async Task SeedHouseAdvertsAsync(ServerOptions options, AdvertStore adverts, LogLevel logLevel, CancellationToken cancel = default)
    {
        if (options.HouseAdvertsFolder is not { } folder) return;
        var added = await HouseAdvertFolder.SeedAsync(adverts, folder, warning => Console.Error.WriteLine($"warning: {warning}"), cancel);
        // The count goes straight to the console, not through the logger, so the log level has to
        // be tested by hand.
        if (added > 0 && logLevel <= LogLevel.Information) Console.WriteLine($"Added {added} house adverts from {folder}");
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Begins a graceful stop; <see cref="WaitForShutdownAsync"/> then returns.</summary>
    public void RequestStop() => app.Lifetime.StopApplication();

    public async ValueTask DisposeAsync()
    {
        // The order matters: the host stops first so that requests can finish, then the feed that
        // serves the streams ends, and the database closes last because both read from it.
        await app.StopAsync();
        await app.DisposeAsync();
        await pushFeed.DisposeAsync();
        await Store.Database.DisposeAsync();
    }
}
