/*
 * Drives HttpService against a one-shot loopback server, ServeOnce, and against message handlers
 * that are slow to connect or that throw. An operation becomes done only when the host is stepped,
 * so SpinUntil steps between checks of IsDone. Tests that need an answer start ServeOnce first and
 * keep its task, which yields the raw request once the answer has been sent. Failures are expected
 * in the operation itself, as Succeeded false with an Error, and not as exceptions from the call.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kavro.Platform.Host;
using Kavro.Platform.Net;

namespace Kavro.Platform.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HttpService client;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public HttpServiceTests()
    {
        client = new HttpService(host.Engine);
        listener.Start();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api";

    public void Dispose()
    {
        client.Dispose();
        listener.Stop();
    }

    /// <summary>
    /// Answers one request with <paramref name="reply"/> and hands back the raw request; without
    /// <paramref name="withLength"/> the answer ends where the connection closes.
    /// </summary>
    private Task<string> ServeOnce(string reply, bool withLength = true) => Task.Run(async () =>
    {
        using var socket = await listener.AcceptTcpClientAsync();
        var stream = socket.GetStream();
        var buffer = new byte[65536];
        var text = new StringBuilder();
        while (true)
        {
            var n = await stream.ReadAsync(buffer);
            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
            var s = text.ToString();
            var head = s.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (head < 0) continue;
            var lengthLine = s[..head].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            // A request without a Content-Length, such as a GET, counts as having no body and is
            // complete with its head.
            var length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1], CultureInfo.InvariantCulture);
            // The 4 is the blank line after the head. Characters are compared with a length in
            // bytes, which agree only while the request is ASCII, as a form-encoded body is.
            if (s.Length - head - 4 >= length) break;
        }
        var body = Encoding.UTF8.GetBytes(reply);
        var lengthHeader = withLength ? $"Content-Length: {body.Length}\r\n" : "";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{lengthHeader}Connection: close\r\n\r\n"));
        await stream.WriteAsync(body);
        return text.ToString();
    });

    [Fact]
    public async Task FormPost_SendsFieldsAndHeaderWithALength_AndCompletesOnTheMainThread()
    {
        var served = ServeOnce("{\"status\":\"success\"}");
        var op = client.PostForm(Url, [new("type", "SetUser"), new("device", "a b&c")], [new("X_REQUEST_ID", "abc=")], TimeSpan.FromSeconds(10));
        // Once this returns, the server has taken the whole request and written its answer, so the
        // poll below waits for the client alone.
        var request = await served.WaitAsync(TimeSpan.FromSeconds(10));
        // The answer is in and waits for the main thread: without a frame the operation is not done.
        Assert.True(Polling.Until(() => host.Engine.QueuedWork > 0, 10), "no answer came back");
        Assert.False(op.IsDone);
        Assert.True(Polling.Until(() => op.IsDone, 10, () => host.Step(), pauseMilliseconds: 1));

        Assert.True(op.Succeeded);
        Assert.Equal("{\"status\":\"success\"}", op.Text);
        Assert.Contains("X_REQUEST_ID: abc=", request);
        Assert.Contains("Content-Length:", request);
        Assert.DoesNotContain("chunked", request, StringComparison.OrdinalIgnoreCase);
        // Form encoding turns the space into + and the & inside the value into %26, so it can't be
        // taken for a field separator.
        Assert.EndsWith("type=SetUser&device=a+b%26c", request);
    }

    [Theory]
    [InlineData(4000, true, true)]     // within the cap: the file holds the answer
    [InlineData(2000, true, false)]    // announced larger than the cap
    [InlineData(2000, false, false)]   // larger than the cap, found as it arrives
    public async Task Download_WritesTheAnswerToAFile_WithinItsSizeCapOnly(long cap, bool announced, bool kept)
    {
        // 3000 ASCII characters are 3000 bytes, which lies between the two caps: 4000 lets the
        // answer through and 2000 refuses it.
        var answer = new string('x', 3000);
        var path = Path.Combine(Path.GetTempPath(), $"kavro-download-{Guid.NewGuid():N}.part");
        var served = ServeOnce(answer, announced);

        var op = client.Download(Url, path, cap, TimeSpan.FromSeconds(10));

        Assert.True(SpinUntil(op));
        await served;
        Assert.Null(op.Bytes);
        Assert.Equal(kept, op.Succeeded);
        Assert.Equal(kept, File.Exists(path));
        if (kept) Assert.Equal(answer, File.ReadAllText(path));
        else Assert.Contains($"larger than {cap} bytes", op.Error);
        File.Delete(path);
    }

    [Fact]
    public void ServerThatNeverAnswers_FailsAfterTheTimeout()
    {
        // The listener is started but nothing accepts. The system still completes the connection
        // from its backlog, so the request hangs waiting for an answer until the 300 ms run out.
        var op = client.PostForm(Url, [new("type", "SetUser")], null, TimeSpan.FromMilliseconds(300));
        Assert.True(SpinUntil(op), "the request should end");
        Assert.Null(op.Text);
        Assert.Contains("no answer", op.Error);
    }

    [Theory]
    [InlineData(1.0, 5.0, true)]    // connecting takes a while, yet within the request's time-out
    [InlineData(3.0, 0.5, false)]   // the time-out also covers connecting
    public async Task SlowToConnect_AnswersOnlyWithinTheRequestTimeout(double connectSeconds, double timeoutSeconds, bool answers)
    {
        var handler = HttpService.DefaultHandler();
        // Takes the place of the handler's own connecting, so the delay falls within the connect
        // phase, before a socket exists.
        handler.ConnectCallback = async (context, cancel) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(connectSeconds), cancel);
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        };
        using var slowClient = new HttpService(host.Engine, handler);
        var served = ServeOnce("{}");

        // With a 1 s delay and a 5 s limit the answer comes in time; with 3 s against 0.5 s the
        // limit passes while still connecting, and ServeOnce is left waiting until Dispose stops
        // the listener.
        var op = slowClient.PostForm(Url, [new("type", "SetUser")], null, TimeSpan.FromSeconds(timeoutSeconds));

        Assert.True(SpinUntil(op));
        Assert.Equal(answers, op.Succeeded);
        if (answers) Assert.Contains("type=SetUser", await served.WaitAsync(TimeSpan.FromSeconds(5)));
        else Assert.Contains("no answer within", op.Error);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/nothing-listens")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/raririda/api/index.php")]
    [InlineData("")]
    public void UnreachableOrForeignAddresses_Fail_WithoutText(string url)
    {
        // None of these may throw out of Get: a port where nothing listens, a scheme other than
        // HTTP, a path without a host and an empty address must each end as a failed operation.
        var op = client.Get(url, TimeSpan.FromSeconds(5));
        Assert.True(SpinUntil(op));
        Assert.False(op.Succeeded);
        Assert.Null(op.Text);
        Assert.NotNull(op.Error);
    }

    /// <summary>
    /// The label only explains a failed wait; the exception's own Message is what the operation
    /// must report as its Error.
    /// </summary>
    public static TheoryData<string, Exception> WorkerFailures => new()
    {
        { "read error", new IOException("connection reset while reading") },
        { "misused client", new InvalidOperationException("request already sent") },
        { "closed client", new ObjectDisposedException("HttpClient") },
        { "anything else", new NotSupportedException("odd proxy") },
    };

    [Theory]
    [MemberData(nameof(WorkerFailures))]
    public void WorkerException_CompletesOnceAsAFailure(string why, Exception thrown)
    {
        using var failing = new HttpService(host.Engine, new ThrowingHandler(thrown));

        var post = failing.PostForm(Url, [new("type", "SetUser")], null, TimeSpan.FromSeconds(5));
        var get = failing.Get(Url, TimeSpan.FromSeconds(5));

        Assert.True(SpinUntil(post) && SpinUntil(get), why);
        Assert.All(new[] { post, get }, op =>
        {
            Assert.False(op.Succeeded);
            Assert.Null(op.Text);
            Assert.Equal(thrown.Message, op.Error);
        });
    }

    private sealed class ThrowingHandler(Exception thrown) : HttpMessageHandler
    {
        /// <summary>
        /// Throws straight from the call instead of returning a failed task, so the error surfaces
        /// before there is a task to await.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            throw thrown;
    }

    private bool SpinUntil(WebOperation op, double seconds = 10) => Polling.Until(() => op.IsDone, seconds, () => host.Step());
}
