/*
 * Sits between a client and a server on a free local port, so tests can see what a client does
 * when its request took effect but the answer was lost. The constructor starts ServeAsync in the
 * background, and that loop handles one request at a time until Dispose closes the listener.
 * Requests go on as POST with their body, content type and the two signing headers.
 */
using System.Net;

namespace Kavro.App.Tests.Backend;

/// <summary>
/// Passes requests on to a server and its replies back, except that it loses the replies of the first
/// <see cref="LoseReplies"/> requests (after the server has handled them), as a dropped connection does.
/// </summary>
public sealed class ReplyLosingProxy : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly HttpClient forward = new();
    private readonly string target;

    public ReplyLosingProxy(string targetBaseUrl)
    {
        target = targetBaseUrl;
        var port = CannedServer.FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }
    public int LoseReplies { get; set; }
    /// <summary>
    /// Counts lost replies too: with LoseReplies at 1, a request and its repeat make 2.
    /// </summary>
    public int Forwarded { get; private set; }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the normal end of the
            // loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            using var request = new HttpRequestMessage(HttpMethod.Post, target + context.Request.RawUrl)
            {
                Content = new ByteArrayContent(body.ToArray()),
            };
            request.Content.Headers.TryAddWithoutValidation("Content-Type", context.Request.ContentType);
            foreach (var header in new[] { "X_REQUEST_ID", "X_REQUEST_SIGNATURE" })
                if (context.Request.Headers[header] is { } value) request.Headers.TryAddWithoutValidation(header, value);
            using var reply = await forward.SendAsync(request);
            var replyBody = await reply.Content.ReadAsByteArrayAsync();
            // The server has answered by now, so its work is done even if the reply is dropped
            // below.
            Forwarded++;
            if (LoseReplies > 0)
            {
                LoseReplies--;
                context.Response.Abort();
                continue;
            }
            context.Response.StatusCode = (int)reply.StatusCode;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(replyBody);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Close();
        forward.Dispose();
    }
}
