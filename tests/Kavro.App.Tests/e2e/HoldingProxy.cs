/*
 * Stands between the app and a test server on a free loopback port: an accept loop gives each
 * request a task of its own, which reads the body, forwards it as a form POST and copies the reply
 * back. A request whose body contains type=AddRemoveCredit stops at the point chosen in the
 * constructor, completes Held and waits there until Dispose cancels it. A test points the app at
 * BaseUrl and awaits Held before it acts on the app.
 */
using System.Net;
using System.Text;
using Kavro.App.Tests.Backend;

namespace Kavro.App.Tests.E2E;

/// <summary>
/// Passes the app's requests on to a server, except that a credit change is held: before it
/// reaches the server, or after the server has applied it but before the app hears the reply.
/// A test kills the app while one is held.
/// </summary>
public sealed class HoldingProxy : IDisposable
{
    public enum Hold { BeforeTheServer, AfterTheServer }

    private readonly HttpListener listener = new();
    private readonly HttpClient server;
    private readonly Hold hold;
    /// <summary>
    /// The awaiting test resumes on a thread of its own choosing rather than inside TrySetResult,
    /// where it would run in the middle of the held request.
    /// </summary>
    private readonly TaskCompletionSource held = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stop = new();

    public HoldingProxy(string ServerBaseUrl, Hold hold)
    {
        server = new HttpClient { BaseAddress = new Uri(ServerBaseUrl) };
        this.hold = hold;
        var port = CannedServer.FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Completes once a credit change is held where the proxy was told to hold it.</summary>
    public Task Held => held.Task;

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending call throw, which is how this loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a held credit change does not keep later requests from being
            // accepted.
            _ = Task.Run(() => PassAsync(context));
        }
    }

    private async Task PassAsync(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var isCharge = body.Contains("type=AddRemoveCredit", StringComparison.Ordinal);
            if (isCharge && hold == Hold.BeforeTheServer) await HoldForeverAsync();

            using var forward = new HttpRequestMessage(HttpMethod.Post, context.Request.RawUrl)
            {
                Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
            // Only these two headers are carried over, and one the app did not send is left out.
            foreach (var header in new[] { "X_REQUEST_ID", "X_REQUEST_SIGNATURE" })
                if (context.Request.Headers[header] is { } value) forward.Headers.Add(header, value);
            using var reply = await server.SendAsync(forward, stop.Token);
            var bytes = await reply.Content.ReadAsByteArrayAsync(stop.Token);
            // The whole reply has been read by now, so the server is done with the change while
            // the app has heard nothing. With BeforeTheServer a credit change does not get this
            // far, as its first hold ends by cancellation.
            if (isCharge) await HoldForeverAsync();

            context.Response.StatusCode = (int)reply.StatusCode;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes, stop.Token);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException) { }
    }

    private async Task HoldForeverAsync()
    {
        // A second credit change may be held too, and SetResult would throw on it.
        held.TrySetResult();
        await Task.Delay(Timeout.Infinite, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        server.Dispose();
    }
}
