using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Kavro.Server.Storage;
using Microsoft.AspNetCore.Http.Features;

namespace Kavro.Server.Push;

/// <summary>
/// The push topic as server-sent events. A device names the last message id it has ("after" in
/// the query, or the standard "Last-Event-ID" header when it reconnects) and gets what it missed,
/// then every new message as it is sent. The first event, "ready", carries the id the stream
/// starts from, so a device without messages learns where "now" is. A server that stops ends its
/// streams with a "retry:" field, so the devices reconnect (to another instance) a moment later.
/// </summary>
public sealed class PushStream(PushStore store, PushFeed feed)
{
    public const string Topic = "/topics/KAVRO";
    public const string Path = "/kavro/push" + Topic;
    /// <summary>The one key of a message's data map; its value is the message as JSON text.</summary>
    public const string DataKey = "notification";
    /// <summary>The first event of every stream, carrying the id it starts from.</summary>
    public const string ReadyEvent = "ready";
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);
    /// <summary>The shortest reconnection delay a stopping server asks of its listeners.</summary>
    public const int MinReconnectMs = 1000;

    public async Task StreamAsync(HttpContext context, CancellationToken stopping)
    {
        using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var cancel = both.Token;
        var response = context.Response;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        try
        {
            var latest = await store.LatestIdAsync(cancel);
            // A cursor past the newest id belongs to a database that was replaced: start from now.
            var cursor = Cursor(context.Request) is { } asked && asked <= latest ? asked : latest;
            await WriteAsync(response, $"event: {ReadyEvent}\nid: {cursor}\ndata: {{}}\n\n", cancel);
            // What was missed is capped to the newest messages; from then on every message is sent.
            var backlog = true;
            while (!cancel.IsCancellationRequested)
            {
                var batch = await store.SinceAsync(cursor, oldestFirst: !backlog, cancel: cancel);
                backlog = false;
                foreach (var message in batch)
                {
                    await WriteAsync(response, Event(message), cancel);
                    cursor = message.Id;
                }
                if (batch.Count == PushStore.MaxBacklog) continue;
                try { await feed.WaitBeyondAsync(cursor, cancel).WaitAsync(KeepAlive, cancel); }
                catch (TimeoutException) { await WriteAsync(response, ": keep-alive\n\n", cancel); }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested && !context.RequestAborted.IsCancellationRequested)
        {
            await CloseWithRetryAsync(response);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    /// <summary>
    /// This server is stopping: the stream ends with the time to wait before reconnecting, drawn afresh for each
    /// listener so that they come back spread out, and to the servers still running behind the balancer.
    /// </summary>
    private static async Task CloseWithRetryAsync(HttpResponse response)
    {
        var retryMs = Random.Shared.Next(MinReconnectMs, 3 * MinReconnectMs);
        try
        {
            using var bounded = new CancellationTokenSource(KeepAlive);
            await WriteAsync(response, $"retry: {retryMs}\n\n", bounded.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }

    /// <summary>One message: its id, and a data map of one entry whose value is {"payload": {title, type, url}}.</summary>
    public static string Event(PushMessage message)
    {
        var payload = new JsonObject
        {
            ["payload"] = new JsonObject { ["title"] = message.Title, ["type"] = message.Type, ["url"] = message.Url },
        }.ToJsonString();
        var data = new JsonObject { [DataKey] = payload }.ToJsonString();
        return $"id: {message.Id}\ndata: {data}\n\n";
    }

    private static long? Cursor(HttpRequest request)
    {
        var text = request.Query["after"].FirstOrDefault() ?? request.Headers["Last-Event-ID"].FirstOrDefault();
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    private static async Task WriteAsync(HttpResponse response, string text, CancellationToken cancel)
    {
        await response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), cancel);
        await response.Body.FlushAsync(cancel);
    }
}
