/*
 * Checks the readiness and health addresses against a broken database, and a server stop that
 * begins while work is open. The stop test holds two connections at once: an event stream, which
 * must end promptly, and a raw TCP request with half its body sent, which must still be answered.
 * The order of its steps is the test: both have to be open before StopAsync is called, and the
 * rest of the body is sent only after the stream has ended.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kavro.Server.Api;
using Kavro.Server.Push;
using Kavro.Server.Storage;

namespace Kavro.Server.Tests;

/// <summary>What a balancer relies on: readiness that follows the database, and a stop that loses no request in flight.</summary>
public sealed class InstanceLifecycleTests
{
    /// <summary>
    /// Limits the waiting, so a stop that hangs fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [SkippableTheory]
    [MemberData(nameof(TestBackend.All), MemberType = typeof(TestBackend))]
    public async Task Ready_WhileTheDatabaseAnswers_Else503_AndAliveEitherWay(string backend)
    {
        // An isolated database, since the test drops a table that other tests on a shared one
        // would miss.
        await using var server = await TestServer.StartAsync(await TestBackend.OpenIsolatedAsync(backend));
        using (var ready = await server.Http.GetAsync(KavroServer.ReadyPath))
            Assert.Equal((HttpStatusCode.OK, "ready"), (ready.StatusCode, await ready.Content.ReadAsStringAsync()));

        // The schema gone stands for a database that no longer serves this server.
        await using (var connection = await server.Store.Database.OpenAsync(CancellationToken.None))
            await AccountStore.Execute(connection, null, "DROP TABLE schema_version", CancellationToken.None);

        using var notReady = await server.Http.GetAsync(KavroServer.ReadyPath);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, notReady.StatusCode);
        Assert.Contains("database", await notReady.Content.ReadAsStringAsync());
        // Health does not ask the database, so a database failure takes the server out of rotation
        // without making it look dead.
        Assert.Equal("ok", await server.Http.GetStringAsync(KavroServer.HealthPath));
    }

    [Fact]
    public async Task Stop_FinishesTheRequestInFlight_AndEndsEventStreamsWithARetryHint()
    {
        await using var server = await TestServer.StartAsync();
        using var timeout = new CancellationTokenSource(Patience);
        // Returns once the headers are in; waiting for the whole body would last until the server
        // ends the stream.
        using var events = await server.Http.GetAsync(PushStream.Path, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        using var stream = new StreamReader(await events.Content.ReadAsStreamAsync(timeout.Token));
        // The first event proves that the stream is being served before the stop begins.
        Assert.StartsWith("event: ready", await stream.ReadLineAsync(timeout.Token));

        // A registration whose body is half sent when the stop begins.
        var device = TestServer.NewDevice();
        var body = Encoding.ASCII.GetBytes($"{Protocol.FieldDevice}={device}&{Protocol.FieldVersion}=1.5&{Protocol.FieldType}={Protocol.TypeSetUser}");
        // A plain socket lets the test pause in the middle of the body.
        using var client = new TcpClient();
        await client.ConnectAsync(server.Http.BaseAddress!.Host, server.Http.BaseAddress.Port, timeout.Token);
        var connection = client.GetStream();
        await connection.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST {Protocol.Path} HTTP/1.1\r\nHost: {server.Http.BaseAddress.Authority}\r\n" +
            $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n" +
            $"{Protocol.RequestIdHeader}: {server.Ids.CreateNow(device)}\r\n\r\n"), timeout.Token);
        // The header promised the full length, so after these 10 bytes the server has to wait for
        // the rest.
        await connection.WriteAsync(body.AsMemory(0, 10), timeout.Token);
        await connection.FlushAsync(timeout.Token);

        // Not awaited here, because the stop cannot finish before the rest of the body is sent
        // below.
        var stopped = server.StopAsync();

        // The stream's last field tells the listener when to come back; then it ends.
        var rest = new List<string>();
        while (await stream.ReadLineAsync(timeout.Token) is { } line) rest.Add(line);
        var retry = Assert.Single(rest, l => l.StartsWith("retry: ", StringComparison.Ordinal));
        // The hint may differ between streams, so the test holds it to a range of one to three
        // times the minimum.
        Assert.InRange(int.Parse(retry["retry: ".Length..], System.Globalization.CultureInfo.InvariantCulture),
            PushStream.MinReconnectMs, 3 * PushStream.MinReconnectMs);
        // The event stream is over, so the half-sent request is what still holds the stop back.
        Assert.False(stopped.IsCompleted);

        await connection.WriteAsync(body.AsMemory(10), timeout.Token);
        using var reader = new StreamReader(connection);
        // Reading to the end returns when the server closes the connection, as it does when
        // stopping.
        var reply = await reader.ReadToEndAsync(timeout.Token);
        await stopped.WaitAsync(timeout.Token);

        Assert.StartsWith("HTTP/1.1 200", reply);
        Assert.Contains("\"registered\":true", reply);
        // The reply was not merely polite: the registration reached the database before the server
        // was gone.
        Assert.Equal(server.Options.StartingCredits, await server.Store.BalanceAsync(device));
    }
}
