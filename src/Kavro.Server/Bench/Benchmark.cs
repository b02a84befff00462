using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kavro.Server.Api;
using Kavro.Server.Auth;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;

namespace Kavro.Server.Bench;

/// <summary>
/// Starts the server on 127.0.0.1 and drives "/health" (the ceiling), "SetUser" and "AddRemoveCredit"
/// with concurrent HttpClient workers for a fixed time each, on a fresh SQLite database and optionally
/// on PostgreSQL, printing requests per second and latency percentiles, and for the credit changes their
/// share of a raw loop of the same statements; then the time a push message takes to reach a listener
/// per worker.
/// </summary>
public static class Benchmark
{
    private const int DevicesPerWorker = 8;
    private static readonly TimeSpan Turn = TimeSpan.FromMilliseconds(500);

    public static async Task<int> RunAsync(ServerOptions options, int seconds, int workers, string? postgres, TextWriter output)
    {
        output.WriteLine($"{workers} workers, {seconds} s per run, {Environment.ProcessorCount} cores");
        output.WriteLine($"{"database",-9} {"request",-16} {"requests",9} {"req/s",9} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"refused",8} {"of raw",7}");

        var scratch = Directory.CreateTempSubdirectory("kavro-bench-");
        try
        {
            await RunOnAsync(new SqliteDatabase(Path.Combine(scratch.FullName, "bench.db")), options, seconds, workers, output);
            if (postgres is not null) await RunOnAsync(new PostgresDatabase(postgres), options, seconds, workers, output);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
        return 0;
    }

    private static async Task RunOnAsync(Database db, ServerOptions options, int seconds, int workers, TextWriter output)
    {
        // The additions carry no advert ticket; their hourly limit stays in the path but never refuses here.
        // A key of its own for the bench's fresh devices; every bench device registers from 127.0.0.1.
        await using var server = await KavroServer.StartAsync(options with
        {
            UnticketedCreditsPerHour = int.MaxValue, RegistrationsPerAddressPerHour = int.MaxValue,
            DeviceSecretKey = options.DeviceSecretKey ?? RandomNumberGenerator.GetBytes(RequestSignature.SecretBytes),
        }, db, "http://127.0.0.1:0", LogLevel.Warning);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = server.Address };
        var client = new SigningClient(http, new RequestIdFactory(options.KeySuffix, options.IV));
        var run = Guid.NewGuid().ToString("N")[..8];
        string Device(int worker, int n) => $"bench-{run}-{worker}-{n % DevicesPerWorker}";

        var duration = TimeSpan.FromSeconds(seconds);
        // Unmeasured warm-up, so the first table does not pay for compiling the request path.
        await DriveAsync(workers, TimeSpan.FromSeconds(1), async (_, _) => (await http.GetStringAsync(KavroServer.HealthPath)) == "ok");
        Report(output, db.Name, "/health", await DriveAsync(workers, duration, async (_, _) =>
            (await http.GetStringAsync(KavroServer.HealthPath)) == "ok"));
        Report(output, db.Name, Protocol.TypeSetUser, await DriveAsync(workers, duration, (worker, n) =>
            PostAsync(client, Device(worker, n), [(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)])));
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
        var (raw, served) = await InTurnsAsync(duration, (1, RawChange(_ => null)),
            (workers, (worker, n) => PostAsync(client, Device(worker, n / 2), Change(n))));
        Report(output, db.Name, "raw loop", raw);
        Report(output, db.Name, Protocol.TypeAddRemoveCredit, served, raw);
        // The same with a request key per change, as the app sends them.
        (raw, served) = await InTurnsAsync(duration, (1, RawChange(n => $"{run}-raw-{n}")),
            (workers, (worker, n) => PostAsync(client, Device(worker, n / 2), [.. Change(n), (Protocol.FieldRequestKey, $"{run}-{worker}-{n}")])));
        Report(output, db.Name, "raw loop, key", raw);
        Report(output, db.Name, "  with key", served, raw);
        // One message every 50 ms to a listener per worker; "refused" counts messages some listener missed.
        Report(output, db.Name, "push delivery", await PushDelivery.MeasureAsync(server.Address, db, workers, duration));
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
