using Kavro.Platform.Host;

namespace Kavro.Platform.Net;

/// <summary>
/// HTTP on worker threads with results handed back to the main thread: URL-encoded form POSTs
/// with headers and a time-out (sent with a length, never chunked), and GETs of text or bytes.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly Engine engine;
    private readonly HttpClient http;

    public HttpService(Engine engine, HttpMessageHandler? handler = null)
    {
        this.engine = engine;
        http = new HttpClient(handler ?? DefaultHandler())
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The handler used unless one is given. It sets no time limit of its own: each
    /// operation's time-out covers the whole exchange, connecting included.</summary>
    internal static SocketsHttpHandler DefaultHandler() => new();

    public WebOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan timeout)
    {
        if (Refused(url) is { } refused) return refused;
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        var content = new FormUrlEncodedContent(fields);
        // A known length keeps the body out of chunked transfer.
        content.Headers.ContentLength = content.ReadAsByteArrayAsync().Result.Length;
        request.Content = content;
        foreach (var (k, v) in headers ?? []) request.Headers.TryAddWithoutValidation(k, v);
        return Send(request, timeout);
    }

    public WebOperation Get(string url, TimeSpan timeout) =>
        Refused(url) ?? Send(new HttpRequestMessage(HttpMethod.Get, url), timeout);

    /// <summary>A failed operation for anything but an absolute http or https address, else null.</summary>
    private WebOperation? Refused(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return null;
        var op = new WebOperation();
        engine.Post(() => op.Complete(0, null, "not an http or https address"));
        return op;
    }

    private WebOperation Send(HttpRequestMessage request, TimeSpan timeout)
    {
        var op = new WebOperation();
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var response = await http.SendAsync(request, cts.Token).ConfigureAwait(false);
                var body = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                engine.Post(() => op.Complete((int)response.StatusCode, body, null));
            }
            catch (OperationCanceledException)
            {
                engine.Post(() => op.Complete(0, null, $"no answer within {timeout.TotalSeconds:0.#} s"));
            }
            catch (HttpRequestException e)
            {
                engine.Post(() => op.Complete(0, null, e.Message));
            }
            finally
            {
                request.Dispose();
            }
        });
        return op;
    }

    public void Dispose() => http.Dispose();
}
