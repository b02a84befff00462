using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kavro.Server.Api;
using Kavro.Server.Auth;
using Kavro.Server.Cluster;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;

namespace Kavro.Server.Bench;

/// <summary>
/// Starts the server on 127.0.0.1 and drives "/health" (the ceiling), "SetUser" and "AddRemoveCredit"
/// with concurrent HttpClient workers for a fixed time each, on a fresh SQLite database and optionally
/// on PostgreSQL, printing requests per second and latency percentiles, and for the credit changes their
/// share of a raw loop of the same statements; then the time a push message takes to reach a listener
/// per worker. With several instances the runs on PostgreSQL are made again through HAProxy in front of
/// that many server processes.
/// </summary>
public static class Benchmark
{
    private const int DevicesPerWorker = 8;
    private static readonly TimeSpan Turn = TimeSpan.FromMilliseconds(500);

    public static async Task<int> RunAsync(ServerOptions options, int seconds, int workers, string? postgres, int instances,
        TextWriter output)
    {
        output.WriteLine($"{workers} workers, {seconds} s per run, {Environment.ProcessorCount} cores");
        output.WriteLine($"{"database",-9} {"request",-16} {"requests",9} {"req/s",9} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"refused",8} {"of raw",7}");

        // The additions carry no advert ticket; their hourly limit stays in the path but never refuses here.
        // A key of its own for the bench's fresh devices; every bench device registers from 127.0.0.1.
        options = options with
        {
            UnticketedCreditsPerHour = int.MaxValue, RegistrationsPerAddressPerHour = int.MaxValue,
            DeviceSecretKey = options.DeviceSecretKey ?? RandomNumberGenerator.GetBytes(RequestSignature.SecretBytes),
        };
        var scratch = Directory.CreateTempSubdirectory("kavro-bench-");
        try
        {
            await RunOnAsync(new SqliteDatabase(Path.Combine(scratch.FullName, "bench.db")), options, seconds, workers, output);
            if (postgres is null) return 0;
            var direct = await RunOnAsync(new PostgresDatabase(postgres), options, seconds, workers, output);
            if (instances == 1) return 0;
            // One instance behind the balancer too, so that the balancer's own cost is not taken for the instances'.
            var one = await RunOnClusterAsync(postgres, 1, options, seconds, workers, output);
            var many = await RunOnClusterAsync(postgres, instances, options, seconds, workers, output);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Protocol.TypeAddRemoveCredit} through HAProxy: {instances} instances {many.RequestsPerSecond:F0} req/s, " +
                $"{many.RequestsPerSecond / one.RequestsPerSecond:F2} times one instance's {one.RequestsPerSecond:F0} req/s " +
                $"(one instance without the balancer: {direct.RequestsPerSecond:F0} req/s)"));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
        return 0;
    }

    /// <summary>The runs on one instance in this process; the credit changes' figures come back.</summary>
    private static async Task<LatencySummary> RunOnAsync(Database db, ServerOptions options, int seconds, int workers, TextWriter output)
    {
        await using var server = await KavroServer.StartAsync(options, db, "http://127.0.0.1:0", LogLevel.Warning);
        return await DriveAllAsync(server.Address, db, db.Name, options, seconds, workers, output);
    }

    /// <summary>The same runs through the balancer of a local cluster, whose instances get the bench's settings.</summary>
    private static async Task<LatencySummary> RunOnClusterAsync(string postgres, int instances, ServerOptions options, int seconds,
        int workers, TextWriter output)
    {
        var settings = new Dictionary<string, string>
        {
            [ServerSettings.EnvironmentName("Server.UnticketedCreditsPerHour")] = "1000000",
            [ServerSettings.EnvironmentName("Server.RegistrationsPerAddressPerHour")] = "1000000",
            [ServerSettings.EnvironmentName("Server.DeviceSecretKey")] = Convert.ToHexStringLower(options.DeviceSecretKey!),
        };
        await using var db = new PostgresDatabase(postgres);
        await using var cluster = await LocalCluster.StartAsync("postgres:" + postgres, instances, new Uri("http://127.0.0.1:0"), settings,
            TextWriter.Null);
        return await DriveAllAsync(cluster.Address, db, $"pg {instances}@lb", options, seconds, workers, output);
    }

    private static async Task<LatencySummary> DriveAllAsync(Uri address, Database db, string label, ServerOptions options, int seconds,
        int workers, TextWriter output)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = address };
        var client = new SigningClient(http, new RequestIdFactory(options.KeySuffix, options.IV));
        var run = Guid.NewGuid().ToString("N")[..8];
        string Device(int worker, int n) => $"bench-{run}-{worker}-{n % DevicesPerWorker}";

        var duration = TimeSpan.FromSeconds(seconds);
        // Unmeasured warm-up, so the first table does not pay for compiling the request path.
        await DriveAsync(workers, TimeSpan.FromSeconds(1), async (_, _) => (await http.GetStringAsync(KavroServer.HealthPath)) == "ok");
        Report(output, label, "/health", await DriveAsync(workers, duration, async (_, _) =>
            (await http.GetStringAsync(KavroServer.HealthPath)) == "ok"));
        Report(output, label, Protocol.TypeSetUser, await DriveAsync(workers, duration, (worker, n) =>
            PostAsync(client, Device(worker, n), [(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)])));
        // A slow SetUser run may not have reached every worker's last devices; a change of an unknown device would be refused.
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async worker =>
        {
            for (var n = 0; n < DevicesPerWorker; n++)
                await PostAsync(client, Device(worker, n), [(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)]);
        }));
        // Alternating +1 and -1 keeps every balance near its start, so no change is refused for want of credits.
        (string, string)[] Change(int n) => [(Protocol.FieldCredit, "1"),
            (Protocol.FieldCreditType, n % 2 == 0 ? Protocol.CreditAdd : Protocol.CreditRemove),
            (Protocol.FieldType, Protocol.TypeAddRemoveCredit)];
        // Each change figure is read against the same changes made by the server's own statements in a loop
        // of one transaction each, on the same database, without the server; the two take turns.
        await using var rawConnection = await db.OpenAsync(CancellationToken.None);
        var rawStore = new AccountStore(db, TimeProvider.System, options.MaxBalance, new RawLoopWriter(db, rawConnection));
        // As the protocol handler makes them.
        Func<int, int, Task<bool>> RawChange(Func<int, string?> key) => async (_, n) => (n % 2 == 0
            ? await rawStore.AddWithoutTicketAsync(Device(0, n / 2), 1, int.MaxValue, key(n))
            : await rawStore.ChangeCreditsAsync(Device(0, n / 2), -1, AccountStore.ReasonRequest, key(n))).Outcome == CreditOutcome.Accepted;
        var (raw, changes) = await InTurnsAsync(duration, (1, RawChange(_ => null)),
            (workers, (worker, n) => PostAsync(client, Device(worker, n / 2), Change(n))));
        Report(output, label, "raw loop", raw);
        Report(output, label, Protocol.TypeAddRemoveCredit, changes, raw);
        // The same with a request key per change, as the app sends them.
        var (rawKeyed, keyed) = await InTurnsAsync(duration, (1, RawChange(n => $"{run}-raw-{n}")),
            (workers, (worker, n) => PostAsync(client, Device(worker, n / 2), [.. Change(n), (Protocol.FieldRequestKey, $"{run}-{worker}-{n}")])));
        Report(output, label, "raw loop, key", rawKeyed);
        Report(output, label, "  with key", keyed, rawKeyed);
        // One message every 50 ms to a listener per worker; "refused" counts messages some listener missed.
        Report(output, label, "push delivery", await PushDelivery.MeasureAsync(address, db, workers, duration));
        return changes;
    }

    private static async Task<bool> PostAsync(SigningClient client, string device, (string Name, string Value)[] fields) =>
        (await client.PostAsync(device, fields)).Reply.GetProperty("status").GetString() == Protocol.StatusSuccess;

    private static async Task<LatencySummary> DriveAsync(int workers, TimeSpan duration, Func<int, int, Task<bool>> send) =>
        (await SampleAsync(workers, duration, 0, send)).Summary();

    /// <summary>
    /// Runs two loads in turns until each has run for the duration, so that whatever else the machine does
    /// meanwhile weighs on both alike. Each turn numbers its requests on from a fresh even start, so keys stay
    /// unique and additions and removals keep alternating.
    /// </summary>
    private static async Task<(LatencySummary, LatencySummary)> InTurnsAsync(TimeSpan duration,
        (int Workers, Func<int, int, Task<bool>> Send) first, (int Workers, Func<int, int, Task<bool>> Send) second)
    {
        const int NumbersPerTurn = 10_000_000;
        var (a, b) = (Samples.None, Samples.None);
        for (var turn = 0; a.Seconds < duration.TotalSeconds; turn++)
        {
            a = a.With(await SampleAsync(first.Workers, Turn, turn * NumbersPerTurn, first.Send));
            b = b.With(await SampleAsync(second.Workers, Turn, turn * NumbersPerTurn, second.Send));
        }
        return (a.Summary(), b.Summary());
    }

    /// <summary>Each worker sends requests one after another, numbered from <paramref name="first"/>, until the time is up.</summary>
    private static async Task<Samples> SampleAsync(int workers, TimeSpan duration, int first, Func<int, int, Task<bool>> send)
    {
        var clock = Stopwatch.StartNew();
        var results = await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var latencies = new List<double>();
            var refused = 0;
            for (var n = first; clock.Elapsed < duration; n++)
            {
                var start = Stopwatch.GetTimestamp();
                if (!await send(worker, n)) refused++;
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return (latencies, refused);
        })));
        return new Samples([.. results.SelectMany(r => r.latencies)], results.Sum(r => r.refused), clock.Elapsed.TotalSeconds);
    }

    private sealed record Samples(List<double> LatenciesMs, int Refused, double Seconds)
    {
        public static Samples None => new([], 0, 0);

        public Samples With(Samples more) => new([.. LatenciesMs, .. more.LatenciesMs], Refused + more.Refused, Seconds + more.Seconds);

        public LatencySummary Summary() => LatencySummary.From(LatenciesMs, Refused, Seconds);
    }

    /// <summary>One line of figures; with an <paramref name="anchor"/>, the share of its requests a second too.</summary>
    private static void Report(TextWriter output, string database, string request, LatencySummary s, LatencySummary? anchor = null) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{database,-9} {request,-16} {s.Requests,9} {s.RequestsPerSecond,9:F0} {s.P50Ms,8:F2} {s.P95Ms,8:F2} {s.P99Ms,8:F2} {s.Refused,8} {s.RequestsPerSecond / anchor?.RequestsPerSecond,7:F2}").TrimEnd());
}
