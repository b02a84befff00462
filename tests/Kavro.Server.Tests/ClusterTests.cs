using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Kavro.Server.Api;
using Kavro.Server.Bench;
using Kavro.Server.Cluster;
using Kavro.Server.Push;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>
/// Three instances on one PostgreSQL database behind HAProxy behave as one server: credit changes with request
/// keys from many threads, retried when their reply is lost, survive an instance killed mid-load; a push
/// reaches listeners of every instance.
/// </summary>
public sealed class ClusterTests
{
    private const int Instances = 3;
    private const int Devices = 100;
    private const int Workers = 32;
    /// <summary>Changes made before the kill, and again after the killed instance is back.</summary>
    private const int ChangesPerPhase = 400;
    private const int KilledInstance = 2;
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>One attempt of a change: which instance answered (null when the reply was lost) and when it was sent and ended.</summary>
    private sealed record Attempt(string? Instance, long SentAt, long EndedAt);

    /// <summary>A change as the client saw it: its final reply, after every attempt it took.</summary>
    private sealed record Change(string Device, string Key, long Amount, JsonElement Reply, List<Attempt> Attempts)
    {
        public bool Accepted => Reply.GetProperty("status").GetString() == Protocol.StatusSuccess;
    }

    [SkippableFact]
    public async Task ThreeInstances_OneKilledMidLoad_NothingLostDoubledOrInvented_AndAPushReachesEveryInstance()
    {
        Skip.IfNot(HaproxyInstalled(), "HAProxy is not installed (Debian package haproxy): the cluster test skipped");
        var postgres = await TestBackend.IsolatedPostgresAsync() + ";Maximum Pool Size=20";
        await using var cluster = await ClusterProcess.StartAsync(postgres, Instances);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Workers })
        {
            BaseAddress = cluster.Address, Timeout = TimeSpan.FromSeconds(20),
        };
        var options = TestServer.DefaultOptions();
        var ids = new RequestIdFactory(options.KeySuffix, options.IV);
        var client = new SigningClient(http, ids);
        var devices = Enumerable.Range(0, Devices).Select(_ => TestServer.NewDevice()).ToArray();
        await Parallel.ForEachAsync(devices, new ParallelOptions { MaxDegreeOfParallelism = Workers }, async (device, _) =>
            Assert.True((await client.PostAsync(device, [(Protocol.FieldVersion, "1.5"), (Protocol.FieldType, Protocol.TypeSetUser)]))
                .Reply.GetProperty("data").GetProperty("registered").GetBoolean()));

        using var patience = new CancellationTokenSource(Patience);
        using var stopLoad = CancellationTokenSource.CreateLinkedTokenSource(patience.Token);
        var changes = new ConcurrentBag<Change>();
        var load = Enumerable.Range(0, Workers)
            .Select(_ => Task.Run(() => ChangeUntilStoppedAsync(http, client, ids, devices, changes, stopLoad.Token))).ToArray();

        await WaitForAsync(() => changes.Count >= ChangesPerPhase, patience.Token);
        var killedPid = cluster.PidOf(KilledInstance);
        var killedAt = Stopwatch.GetTimestamp();
        Process.GetProcessById(killedPid).Kill();
        // Until then the killed instance cannot be back, however soon its supervisor saw it end.
        var backAt = killedAt + (long)(InstanceProcess.RestartDelay.TotalSeconds * Stopwatch.Frequency);
        await cluster.WaitForRestartAsync(KilledInstance, killedPid);
        await WaitUntilTheBalancerSendsToAsync(http, $"kavro{KilledInstance}", patience.Token);
        var beforeBack = changes.Count;
        await WaitForAsync(() => changes.Count >= beforeBack + ChangesPerPhase, patience.Token);
        await stopLoad.CancelAsync();
        await Task.WhenAll(load);

        // Every change has its answer: made, or refused for want of credits; nothing else.
        Assert.Empty(changes.Where(c => !c.Accepted && c.Reply.GetProperty("message").GetString() != "not enough credits")
            .Select(c => c.Reply.ToString()));
        // Replies were lost to the kill, retries were answered by the other instances, and nothing sent while
        // the instance was away was answered by it. (How many retries fall inside that window depends on
        // how busy the machine is, so it is not counted.)
        var killed = $"kavro{KilledInstance}";
        var retried = changes.Where(c => c.Attempts.Any(a => a.Instance is null)).ToList();
        Assert.NotEmpty(retried);
        Assert.All(changes.SelectMany(c => c.Attempts).Where(a => a.Instance is not null && a.SentAt > killedAt && a.EndedAt < backAt),
            a => Assert.NotEqual(killed, a.Instance));
        Assert.Contains(retried, c => c.Attempts[^1].Instance is { } instance && instance != killed);

        await using var db = new PostgresDatabase(postgres);
        await AssertEveryBalanceIsItsLedgerAsync(db, devices, [.. changes], options.StartingCredits);
        await AssertAPushReachesEveryInstanceAsync(cluster.Address, postgres);
        Assert.Equal((0, true), await cluster.StopAsync());
    }

    /// <summary>Random additions and removals of 1 to 5 credits, each with a key of its own, retried until it is answered.</summary>
    private static async Task ChangeUntilStoppedAsync(HttpClient http, SigningClient client, RequestIdFactory ids, string[] devices,
        ConcurrentBag<Change> changes, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var device = devices[Random.Shared.Next(devices.Length)];
            var amount = Random.Shared.Next(1, 6);
            var add = Random.Shared.Next(2) == 0;
            var key = Guid.NewGuid().ToString("N");
            (string, string)[] fields = [(Protocol.FieldDevice, device), (Protocol.FieldCredit, $"{amount}"),
                (Protocol.FieldCreditType, add ? Protocol.CreditAdd : Protocol.CreditRemove), (Protocol.FieldRequestKey, key),
                (Protocol.FieldType, Protocol.TypeAddRemoveCredit)];
            var attempts = new List<Attempt>();
            JsonElement? reply = null;
            // A change once sent is seen through: the count of attempts, not the stop, ends the retries.
            for (var attempt = 0; reply is null && attempt < 100; attempt++)
            {
                if (attempt > 0) await Task.Delay(200, CancellationToken.None);
                var sentAt = Stopwatch.GetTimestamp();
                var (instance, answer) = await TryPostAsync(http, client, ids, device, fields);
                attempts.Add(new Attempt(instance, sentAt, Stopwatch.GetTimestamp()));
                reply = answer;
            }
            changes.Add(new Change(device, key, add ? amount : -amount,
                reply ?? throw new InvalidOperationException($"change {key} never answered"), attempts));
        }
    }

    /// <summary>One signed attempt; the reply and the instance that gave it, or nulls when the reply was lost on the way.</summary>
    private static async Task<(string? Instance, JsonElement? Reply)> TryPostAsync(HttpClient http, SigningClient client, RequestIdFactory ids,
        string device, (string Name, string Value)[] fields)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var requestId = ids.Create(device, now);
        using var request = new HttpRequestMessage(HttpMethod.Post, Protocol.Path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        request.Headers.Add(Protocol.RequestIdHeader, requestId);
        request.Headers.Add(Protocol.SignatureHeader, client.Signature(device, fields, now, requestId));
        try
        {
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.OK) return (null, null);
            return (response.Headers.GetValues(HaproxyConfig.InstanceHeader).Single(),
                JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, null);
        }
    }

    /// <summary>
    /// Each balance is its starting credits plus the changes the client was told were made, and its ledger holds
    /// exactly those, each balance after one the balance before plus its amount; each key made its change once.
    /// </summary>
    private static async Task AssertEveryBalanceIsItsLedgerAsync(Database db, string[] devices, IReadOnlyList<Change> changes, long start)
    {
        var store = new AccountStore(db, TimeProvider.System, TestServer.DefaultOptions().MaxBalance);
        var ledger = (await store.LedgerAsync(null)).ToLookup(e => e.Device);
        var balances = (await store.DevicesAsync()).ToDictionary(d => d.Device, d => d.Credits);
        Assert.Equal(devices.Order(), balances.Keys.Order());
        foreach (var device in devices)
        {
            var made = changes.Where(c => c.Device == device && c.Accepted).ToList();
            Assert.Equal(start + made.Sum(c => c.Amount), balances[device]);
            var entries = ledger[device].ToList();
            Assert.Equal((start, AccountStore.ReasonRegister), (entries[0].Amount, entries[0].Reason));
            Assert.Equal(made.Select(c => c.Amount).Order(), entries.Skip(1).Select(e => e.Amount).Order());
            var running = 0L;
            Assert.All(entries, e => Assert.Equal(running += e.Amount, e.BalanceAfter));
            Assert.Equal(balances[device], running);
            // A retry's reply is the first one's: a balance this ledger went through.
            Assert.All(made, c => Assert.Contains(c.Reply.GetProperty("data").GetProperty("credits").GetInt64(), entries.Select(e => e.BalanceAfter)));
        }
        await using var connection = await db.OpenAsync(CancellationToken.None);
        var keys = await AccountStore.Query(connection, null, "SELECT request_key, outcome FROM request_keys",
            r => (Key: r.GetString(0), Outcome: r.GetString(1)), CancellationToken.None);
        Assert.Equal(changes.Select(c => (c.Key, c.Accepted)).Order(),
            keys.Select(k => (k.Key, k.Outcome == nameof(CreditOutcome.Accepted))).Order());
    }

    /// <summary>Listeners through the balancer until every instance holds one; a push sent with the admin command reaches them all.</summary>
    private static async Task AssertAPushReachesEveryInstanceAsync(Uri balancer, string postgres)
    {
        using var http = new HttpClient { BaseAddress = balancer, Timeout = Timeout.InfiniteTimeSpan };
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var listeners = new Dictionary<string, (HttpResponseMessage Response, StreamReader Events)>();
        try
        {
            for (var tries = 0; listeners.Count < Instances && tries < 30; tries++)
            {
                var response = await http.GetAsync(PushStream.Path, HttpCompletionOption.ResponseHeadersRead, patience.Token);
                var instance = response.Headers.GetValues(HaproxyConfig.InstanceHeader).Single();
                if (listeners.ContainsKey(instance))
                {
                    response.Dispose();
                    continue;
                }
                var events = new StreamReader(await response.Content.ReadAsStreamAsync(patience.Token));
                listeners[instance] = (response, events);
                Assert.StartsWith("event: " + PushStream.ReadyEvent, await events.ReadLineAsync(patience.Token));
            }
            Assert.Equal(Enumerable.Range(1, Instances).Select(n => $"kavro{n}"), listeners.Keys.Order());

            var (code, id) = await AdminAsync(postgres, "push", "send", "--title", "To every instance");
            Assert.Equal(0, code);
            // Before the stream's first keep-alive: its instance's feed woke it, not the reread of an idle stream.
            foreach (var (_, events) in listeners.Values)
            {
                string? line;
                do line = await events.ReadLineAsync(patience.Token);
                while (line is not null && line != $"id: {id}" && !line.StartsWith(':'));
                Assert.Equal($"id: {id}", line);
            }
        }
        finally
        {
            foreach (var (response, events) in listeners.Values)
            {
                events.Dispose();
                response.Dispose();
            }
        }
    }

    private static async Task<(int Code, string Output)> AdminAsync(string postgres, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Kavro.Server.dll"), "admin", .. args, "--db", "postgres:" + postgres])
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in ClusterProcess.Settings) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, output.Trim());
    }

    /// <summary>Asks for readiness through the balancer until the instance answers: its health checks took it back.</summary>
    private static async Task WaitUntilTheBalancerSendsToAsync(HttpClient http, string instance, CancellationToken cancel)
    {
        while (true)
        {
            using var reply = await http.GetAsync(KavroServer.ReadyPath, cancel);
            if (reply.Headers.GetValues(HaproxyConfig.InstanceHeader).Single() == instance) return;
            await Task.Delay(50, cancel);
        }
    }

    private static async Task WaitForAsync(Func<bool> condition, CancellationToken cancel)
    {
        while (!condition()) await Task.Delay(50, cancel);
    }

    private static bool HaproxyInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, "haproxy")));
}
