using Kavro.Platform.Host;

namespace Kavro.Platform.Net;

/// <summary>
/// HTTP on worker threads with results handed back to the main thread: URL-encoded form POSTs
/// with headers and a time-out (sent with a length, never chunked), GETs of text or bytes, downloads
/// streamed to a file with a size cap, and server-sent event streams.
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
        // Taken now: the caller may change its lists once this returns.
        List<KeyValuePair<string, string>> form = [.. fields], extra = [.. headers ?? []];
        return Send(url, timeout, ReadWhole, () =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, url);
            var content = new FormUrlEncodedContent(form);
            // A known length keeps the body out of chunked transfer.
            content.Headers.ContentLength = content.ReadAsByteArrayAsync().Result.Length;
            request.Content = content;
            foreach (var (k, v) in extra) request.Headers.TryAddWithoutValidation(k, v);
            return request;
        });
    }

    private int sent;

    /// <summary>How many requests were asked for so far (tests check that one was not sent yet).</summary>
    public int Sent => Volatile.Read(ref sent);

    public WebOperation Get(string url, TimeSpan timeout) =>
        Send(url, timeout, ReadWhole, () => new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>
    /// Fetches <paramref name="url"/> into the file <paramref name="path"/> as it arrives, never holding the body
    /// in memory; an answer of more than <paramref name="maxBytes"/> fails. A failed download leaves no file and
    /// the operation carries no bytes either way.
    /// </summary>
    public WebOperation Download(string url, string path, long maxBytes, TimeSpan timeout) =>
        Send(url, timeout, async (response, cancel) =>
        {
            if (!response.IsSuccessStatusCode) return null;
            if (response.Content.Headers.ContentLength > maxBytes) throw TooLarge(maxBytes);
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var file = File.Create(path);
            try
            {
                var buffer = new byte[81920];
                for (int read; (read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0;)
                {
                    if (file.Length + read > maxBytes) throw TooLarge(maxBytes);
                    await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                }
                await file.DisposeAsync().ConfigureAwait(false);
            }
            catch
            {
                await file.DisposeAsync().ConfigureAwait(false);
                File.Delete(path);
                throw;
            }
            return null;
        }, () => new HttpRequestMessage(HttpMethod.Get, url));

    private static InvalidDataException TooLarge(long maxBytes) => new($"the answer is larger than {maxBytes} bytes");

    private static async Task<byte[]?> ReadWhole(HttpResponseMessage response, CancellationToken cancel) =>
        await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);

    /// <summary>Listens to the server-sent events at <paramref name="url"/> until disposed; events arrive on the main thread.</summary>
    public EventStream Listen(string url, string? lastEventId, Action<ServerEvent> received) =>
        new(http, engine, url, lastEventId, received);

    /// <summary>
    /// Sends on a worker thread. Whatever happens there, the operation completes exactly once on the
    /// main thread: with the answer, or failed with the reason.
    /// </summary>
    private WebOperation Send(string url, TimeSpan timeout, Func<HttpResponseMessage, CancellationToken, Task<byte[]?>> read,
        Func<HttpRequestMessage> build)
    {
        Interlocked.Increment(ref sent);
        var op = new WebOperation();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            engine.Post(() => op.Complete(0, null, "not an http or https address"));
            return op;
        }
        _ = Task.Run(async () =>
        {
            var (status, body, error) = (0, (byte[]?)null, (string?)null);
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using var request = build();
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                body = await read(response, cts.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
            }
            catch (OperationCanceledException)
            {
                error = $"no answer within {timeout.TotalSeconds:0.#} s";
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            engine.Post(() => op.Complete(status, body, error));
        });
        return op;
    }

    public void Dispose() => http.Dispose();
}
