/*
 * Runs one background loop that takes requests one at a time, so no two replies overlap. The
 * constructor picks a port, starts listening and launches the loop; Dispose closes the listener,
 * which ends it. Body, Answer and Status are read anew for each reply, so a test can change them
 * between requests. Requests is a concurrent queue because the loop fills it while the test's
 * thread reads it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavro.App.Tests.Backend;

/// <summary>An HTTP server on 127.0.0.1 that answers every request with a set status and body and keeps what it was sent.</summary>
public sealed class CannedServer : IDisposable
{
    private readonly HttpListener listener = new();

    public CannedServer(string body, int status = 200)
    {
        Body = body;
        Status = status;
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public sealed record Received(string Method, string Body, string? RequestId, long? ContentLength, string? TransferEncoding,
        string[] Signatures);

    private const string PushPath = "/kavro/push/";

    public string BaseUrl { get; }
    public string Url => BaseUrl + "/raririda/api/index.php";
    public string Body { get; set; }
    /// <summary>When set, picks the reply by the form sent; otherwise every request gets <see cref="Body"/>.</summary>
    public Func<string, string>? Answer { get; set; }
    public int Status { get; set; }
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>
    /// Binds to port 0 so that the system assigns an unused port, then releases it, because an
    /// HttpListener prefix needs the number before listening starts.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, so these exceptions are the
            // loop's normal way out.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            if (context.Request.Url?.AbsolutePath.StartsWith(PushPath, StringComparison.Ordinal) == true)
            {
                // The canned API offers no push topic: the app stops asking, and the tests count API requests only.
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }
            string sent;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                var request = context.Request;
                sent = await reader.ReadToEndAsync();
                // Queued before the reply is written, so a client that has its answer can rely on
                // its request being here. ContentLength is null without a body and -1 for a body
                // of undeclared length.
                Requests.Enqueue(new Received(request.HttpMethod, sent, request.Headers["X_REQUEST_ID"],
                    request.HasEntityBody ? request.ContentLength64 : null, request.Headers["Transfer-Encoding"],
                    request.Headers.GetValues("X_REQUEST_SIGNATURE") ?? []));
            }
            var bytes = Encoding.UTF8.GetBytes(Answer?.Invoke(sent) ?? Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
