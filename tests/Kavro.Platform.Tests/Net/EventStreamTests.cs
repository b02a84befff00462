/*
 * Checks how HttpService.Listen reads server-sent events, resumes after a dropped connection and
 * goes silent once disposed. ServeOnce plays the server on a loopback port the system picks: one
 * call serves one connection, so a reconnect gets its answer only after the test calls it again.
 * Events reach the received list while the headless host is stepped, which PumpUntil does between
 * checks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kavro.Platform.Host;
using Kavro.Platform.Net;

namespace Kavro.Platform.Tests.Net;

/// <summary>A server-sent event stream against a bare socket server that drops the connection between answers.</summary>
public sealed class EventStreamTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HttpService client;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<ServerEvent> received = [];

    public EventStreamTests()
    {
        client = new HttpService(host.Engine);
        listener.Start();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/topic";

    public void Dispose()
    {
        client.Dispose();
        listener.Stop();
    }

    /// <summary>Takes one connection: hands back its request head, answers with an event stream body, then hangs up.</summary>
    private async Task<string> ServeOnce(string body)
    {
        using var socket = await listener.AcceptTcpClientAsync();
        var stream = socket.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        // A head may arrive in several reads, so gather until the blank line that ends it; the
        // request has no body to read.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            head.Append(Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer)));
        // Without a Content-Length the body ends where the connection closes, which is also the
        // drop that makes the client reconnect.
        var reply = "HTTP/1.1 200 OK\r\nContent-Type: text/event-stream\r\nConnection: close\r\n\r\n" + body;
        await stream.WriteAsync(Encoding.UTF8.GetBytes(reply));
        return head.ToString();
    }

    private void PumpUntil(Func<bool> condition) => Assert.True(Polling.Until(condition, 10, () => host.Step()), "the events did not arrive");

    [Fact]
    public async Task Events_ArriveOnTheMainThread_AndAReconnectNamesTheLastIdSeen()
    {
        var overlong = new string('x', EventStream.MaxLineBytes + 10);
        // The stream mixes LF and CRLF line ends. The comment line yields no event, the two data
        // lines of id 8 join with a newline, and an event without a name becomes "message".
        var first = ServeOnce(": hello\n\nevent: ready\nid: 7\ndata: {}\n\nid: 8\ndata: line one\ndata: line two\r\n\r\n" +
                              $"id: 9\ndata: {overlong}\n\n");
        using var stream = client.Listen(Url, "6", received.Add);

        Assert.Contains("Last-Event-ID: 6", await first, StringComparison.Ordinal);
        PumpUntil(() => received.Count == 2);
        Assert.Equal([new ServerEvent("ready", "7", "{}"), new ServerEvent("message", "8", "line one\nline two")], received);

        // The overlong event is dropped, but its id still counts as seen.
        var second = ServeOnce("id: 10\ndata: after the drop\n\n");
        Assert.Contains("Last-Event-ID: 9", await second, StringComparison.Ordinal);
        PumpUntil(() => received.Count == 3);
        Assert.Equal(new ServerEvent("message", "10", "after the drop"), received[2]);
        Assert.Contains(host.Engine.Log.Recent, line => line.Contains("overlong", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AfterDispose_NothingIsHandedOver()
    {
        var serving = ServeOnce("id: 1\ndata: late\n\n");
        var stream = client.Listen(Url, null, received.Add);
        await serving;
        // The event has been read and waits for the main thread when the listener stops.
        Assert.True(Polling.Until(() => host.Engine.QueuedWork > 0, 10), "the event was not read");
        // Disposed before any step, so the queued event is still undelivered; the thirty steps
        // that follow give it the chance to slip through.
        stream.Dispose();

        host.Step(30);

        Assert.Empty(received);
    }
}
