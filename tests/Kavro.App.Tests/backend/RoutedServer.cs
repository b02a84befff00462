/*
 * Serves fixed bodies from a table of paths for tests that need several endpoints at once. The
 * constructor opens a free port and starts a background loop, which looks up each request in
 * Routes and counts it in Hits. Both tables are concurrent because the test thread uses them while
 * the loop runs, so a route may be replaced between requests.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Kavro.App.Tests.Backend;

/// <summary>An HTTP server on 127.0.0.1 that answers each path with its own body (404 for others) and counts the requests per path.</summary>
public sealed class RoutedServer : IDisposable
{
    private readonly HttpListener listener = new();

    public RoutedServer()
    {
        var port = CannedServer.FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        Routes["/health"] = "ok"u8.ToArray();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }
    public ConcurrentDictionary<string, byte[]> Routes { get; } = new();
    public ConcurrentDictionary<string, int> Hits { get; } = new();

    public void Text(string path, string body) => Routes[path] = Encoding.UTF8.GetBytes(body);

    /// <summary>
    /// A path that was never requested gives 0.
    /// </summary>
    public int HitsOf(string path) => Hits.GetValueOrDefault(path);

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // The query string is left out, so it affects neither the route nor the count.
            var path = context.Request.Url!.AbsolutePath;
            // Counted before the lookup, so requests that end in 404 count as well.
            Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (Routes.TryGetValue(path, out var body)) await context.Response.OutputStream.WriteAsync(body);
            else context.Response.StatusCode = 404;
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
