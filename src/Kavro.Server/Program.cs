/*
 * Parses the command line and runs admin work, the benchmark, a local cluster or, for any other
 * command, a single server. Each path returns the process exit code; usage, settings and database
 * errors it leaves uncaught reach Main, which prints them on standard error and picks the code.
 * The server and cluster paths wait until a stop is asked for, or the balancer ends, and dispose
 * what they started as they return.
 */
using System.Data.Common;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Kavro.Server.Bench;
using Kavro.Server.Cli;
using Kavro.Server.Cluster;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;

namespace Kavro.Server;

public static class Program
{
    /// <summary>Exit code of a run that found its database damaged.</summary>
    public const int DamagedDatabaseExitCode = 3;

    private const int MaxInstances = 32;

    public static async Task<int> Main(string[] args)
    {
        try
        {
            var line = CommandLine.Parse(args);
            if (line.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            var dataDirectory = DataLocation.DataDirectory(line.Option("--data-dir"));
            return line.Command switch
            {
                "admin" => await AdminAsync(line, dataDirectory),
                "bench" => await Benchmark.RunAsync(Options(), line.IntOption("--seconds", 5, 1, 600),
                    line.IntOption("--workers", 16, 1, 256), line.Option("--postgres"), line.IntOption("--instances", 1, 1, MaxInstances),
                    Console.Out),
                "cluster" => await ClusterAsync(line, dataDirectory),
                _ => await ServeAsync(line, dataDirectory),
            };
        }
        catch (UsageException e)
        {
            // A usage error also prints the usage text; a settings error shares exit code 2 but
            // prints only its message.
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        catch (DbException e)
        {
            Console.Error.WriteLine($"error: database: {e.Message}");
            return 1;
        }
    }

    private static ServerOptions Options() => ServerOptions.From(ServerSettings.Load());

    private static async Task<int> ServeAsync(CommandLine line, string dataDirectory)
    {
        var options = Options();
        var url = line.Option("--urls") ?? $"http://127.0.0.1:{options.Port}";
        KavroServer server;
        try
        {
            // Opening the database inside the try makes its failure count as a failed start, while
            // a UsageException passes the filter below and reaches Main, which returns 2.
            server = await StartAsync(options, DataLocation.Open(line.Option("--db"), dataDirectory), url, line.Flag("--any-port-if-taken"));
        }
        catch (DamagedDatabaseException e)
        {
            // Caught ahead of the general handler, which would return 1, so the exit code tells
            // damage from other failed starts.
            Console.Error.WriteLine($"error: {e.Message}");
            return DamagedDatabaseExitCode;
        }
        catch (Exception e) when (e is not UsageException)
        {
            Console.Error.WriteLine($"error: cannot start the server on {url}: {e.Message}");
            return 1;
        }
        await using var running = server;
        // Read after the start, so a requested port 0 shows as the port really bound.
        Console.WriteLine($"Kavro server listening on {string.Join(", ", server.Addresses)} ({server.Store.Database.Name})");
        if (line.Flag("--watch-stdin")) _ = StopWhenInputClosesAsync(server);
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>Binds the URL's port or, when it is taken and another will do, any free one: only binding holds a port, one seen free may be gone a moment later.</summary>
    private static async Task<KavroServer> StartAsync(ServerOptions options, Database db, string url, bool anyPortIfTaken)
    {
        try
        {
            return await KavroServer.StartAsync(options, db, url);
        }
        catch (IOException e) when (anyPortIfTaken && e.InnerException is AddressInUseException)
        {
            // Port 8080, say, becomes port 0, which lets the system pick a free one; any path in
            // the URL is dropped. The same db can be used again because a failed bind disposes the
            // app and the push feed but not the database.
            return await KavroServer.StartAsync(options, db, new UriBuilder(url) { Port = 0 }.Uri.GetLeftPart(UriPartial.Authority));
        }
    }

    /// <summary>The instances and their balancer until Ctrl-C, a SIGTERM, the end of the input with --watch-stdin, or the balancer's end.</summary>
    private static async Task<int> ClusterAsync(CommandLine line, string dataDirectory)
    {
        var options = Options();
        var database = line.Option("--db")!;
        // The key itself is discarded: with none configured, the lookup beside the database
        // happens here, before any instance starts, so its failure surfaces early. The database is
        // closed again before the cluster starts.
        await using (var db = DataLocation.Open(database, dataDirectory)) _ = options.DeviceSecretKey ?? DeviceSecretKeyFile.Beside(db);
        var instances = line.IntOption("--instances", 3, 1, MaxInstances);
        var url = new Uri(line.Option("--urls") ?? $"http://127.0.0.1:{options.Port}");
        LocalCluster cluster;
        try
        {
            cluster = await LocalCluster.StartAsync(database, instances, url, new Dictionary<string, string>(), Console.Out);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            Console.Error.WriteLine($"error: the cluster did not start: {e.Message}");
            return 1;
        }
        await using var running = cluster;
        // Without asynchronous continuations, the rest of this method, cluster disposal included,
        // could run on the thread handling the signal.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext context)
        {
            // Suppresses the default handling, which would end the process before the cluster is
            // disposed.
            context.Cancel = true;
            // A second signal may follow; TrySetResult ignores it where SetResult would throw.
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        if (line.Flag("--watch-stdin")) _ = Task.Run(async () => { await WaitForInputEndAsync(); stop.TrySetResult(); });
        Console.WriteLine($"Kavro cluster listening on {cluster.Address.GetLeftPart(UriPartial.Authority)} ({instances} instances on postgres behind HAProxy)");
        var ended = await Task.WhenAny(stop.Task, cluster.BalancerEnded);
        Console.WriteLine("Stopping the cluster.");
        // A requested stop gives 0, a balancer that ended by itself 1.
        return ended == stop.Task ? 0 : 1;
    }

    private static async Task WaitForInputEndAsync()
    {
        await using var input = Console.OpenStandardInput();
        var buffer = new byte[256];
        // A read of 0 bytes marks the end of the input; whatever comes before it is discarded.
        while (await input.ReadAsync(buffer) > 0) { }
    }

    /// <summary>The program that started the server holds its input open; when that program ends, however it ends, the input closes.</summary>
    private static async Task StopWhenInputClosesAsync(KavroServer server)
    {
        await WaitForInputEndAsync();
        Console.WriteLine("Standard input closed; stopping.");
        // Lets the wait in ServeAsync return, which then disposes the server and returns 0.
        server.RequestStop();
    }

    private static async Task<int> AdminAsync(CommandLine line, string dataDirectory)
    {
        await using var db = DataLocation.Open(line.Option("--db"), dataDirectory);
        var store = new AccountStore(db, TimeProvider.System, Options().MaxBalance);
        // Creates or updates the tables first, so the commands also work on a database no server
        // has opened yet.
        await store.MigrateAsync();
        // Push commands branch off here, before the house adverts are seeded.
        if (line.Arguments[0] == "push")
            return await new PushCommands(new PushStore(db, TimeProvider.System), Console.Out, Console.Error)
                .RunAsync(line.Arguments[1], line.Option("--title"), line.Option("--video"), line.Option("--app"));
        var adverts = new AdvertStore(db, TimeProvider.System);
        // Warning level silences the count of added adverts, printed only at Information or below;
        // seeding warnings still go to standard error.
        await KavroServer.SeedHouseAdvertsAsync(Options(), adverts, LogLevel.Warning);
        return await new AdminCommands(store, adverts, Console.Out, Console.Error)
            .RunAsync(line.Arguments, line.Option("--title"));
    }
}
