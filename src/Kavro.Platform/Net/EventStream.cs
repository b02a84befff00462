using System.Net.Http.Headers;
using System.Text;
using Kavro.Platform.Host;

namespace Kavro.Platform.Net;

/// <summary>
/// A server-sent event stream read on a worker thread, its events handed to the main thread. When
/// the connection drops, or the server stays silent too long, it connects again after a growing
/// pause, naming the last event id it saw in "Last-Event-ID" so the server can send what was
/// missed. A refusal other than a server error, or an answer that is no event stream, ends it
/// for good. Lines longer than <see cref="MaxLineBytes"/> spoil their event, which is dropped.
/// </summary>
public sealed class EventStream : IDisposable
{
    public const int MaxLineBytes = 64 * 1024;
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(45);
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    private readonly HttpClient http;
    private readonly Engine engine;
    private readonly string url;
    private readonly Action<ServerEvent> received;
    private readonly CancellationTokenSource stop = new();
    private string? lastEventId;

    internal EventStream(HttpClient http, Engine engine, string url, string? lastEventId, Action<ServerEvent> received)
    {
        this.http = http;
        this.engine = engine;
        this.url = url;
        this.lastEventId = lastEventId;
        this.received = received;
        _ = Task.Run(RunAsync);
    }

    public string Url => url;

    private async Task RunAsync()
    {
        var pause = FirstRetry;
        while (!stop.IsCancellationRequested)
        {
            string reason;
            try
            {
                if (await ListenAsync()) pause = FirstRetry;
                reason = "the server closed the stream";
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (NotAStreamException e)
            {
                Post(() => engine.Log.Warn($"Event stream {url}: {e.Message}; not listening."));
                return;
            }
            catch (OperationCanceledException) { reason = $"nothing heard for {SilenceLimit.TotalSeconds:0} s"; }
            catch (Exception e) { reason = e.Message; }
            var wait = pause;
            engine.Post(() =>
            {
                if (!stop.IsCancellationRequested) engine.Log.Info($"Event stream {url}: {reason}; connecting again in {wait.TotalSeconds:0} s.");
            });
            try { await Task.Delay(pause, stop.Token); }
            catch (OperationCanceledException) { return; }
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestRetry.Ticks));
        }
    }

    /// <summary>Reads one connection to its end; true when it delivered at least one event.</summary>
    private async Task<bool> ListenAsync()
    {
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        silence.CancelAfter(SilenceLimit);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        if (lastEventId != null) request.Headers.TryAddWithoutValidation("Last-Event-ID", lastEventId);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, silence.Token).ConfigureAwait(false);
        // A server in trouble is tried again; any other refusal, or an answer that is no stream, ends listening.
        if ((int)response.StatusCode >= 500) throw new HttpRequestException($"HTTP {(int)response.StatusCode}");
        if (!response.IsSuccessStatusCode) throw new NotAStreamException($"HTTP {(int)response.StatusCode}");
        if (response.Content.Headers.ContentType?.MediaType != "text/event-stream") throw new NotAStreamException("the answer is not an event stream");
        await using var body = await response.Content.ReadAsStreamAsync(silence.Token).ConfigureAwait(false);
        var lines = new LineReader(body);
        var delivered = false;
        var (type, id, data, spoilt) = ("message", (string?)null, new StringBuilder(), false);
        while (true)
        {
            silence.CancelAfter(SilenceLimit);
            var line = await lines.ReadAsync(silence.Token).ConfigureAwait(false);
            if (line == null) return delivered;
            if (ReferenceEquals(line, LineReader.TooLong))
            {
                spoilt = true;
                continue;
            }
            if (line.Length == 0)
            {
                if (id != null) lastEventId = id;
                if (spoilt) Post(() => engine.Log.Warn($"Event stream {url}: an event with an overlong line was dropped."));
                else if (data.Length > 0 || id != null)
                {
                    var e = new ServerEvent(type, id, data.ToString());
                    Post(() => received(e));
                    delivered = true;
                }
                (type, id, spoilt) = ("message", null, false);
                data.Clear();
                continue;
            }
            if (line[0] == ':') continue;
            var colon = line.IndexOf(':');
            var field = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..];
            if (value.StartsWith(' ')) value = value[1..];
            switch (field)
            {
                case "event": type = value; break;
                case "id": id = value; break;
                case "data":
                    if (data.Length > 0) data.Append('\n');
                    data.Append(value);
                    break;
            }
        }
    }

    /// <summary>Runs on the main thread unless the stream was stopped meanwhile.</summary>
    private void Post(Action action) => engine.Post(() =>
    {
        if (!stop.IsCancellationRequested) action();
    });

    /// <summary>Stops listening; no event is handed over after this returns.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
    }

    private sealed class NotAStreamException(string message) : Exception(message);

    /// <summary>UTF-8 lines ending in LF, CR LF or CR, each at most <see cref="MaxLineBytes"/> long.</summary>
    private sealed class LineReader(Stream stream)
    {
        public static readonly string TooLong = new('\0', 1);
        private readonly byte[] buffer = new byte[8192];
        private byte[] line = new byte[256];
        private int length, start, end;
        private bool overlong, skipLf;

        public async Task<string?> ReadAsync(CancellationToken cancel)
        {
            while (true)
            {
                if (start == end)
                {
                    start = 0;
                    end = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
                    if (end == 0) return null;
                }
                var b = buffer[start++];
                if (skipLf)
                {
                    skipLf = false;
                    if (b == '\n') continue;
                }
                if (b is (byte)'\n' or (byte)'\r')
                {
                    skipLf = b == '\r';
                    var text = overlong ? TooLong : Encoding.UTF8.GetString(line, 0, length);
                    length = 0;
                    overlong = false;
                    return text;
                }
                if (length == MaxLineBytes)
                {
                    overlong = true;
                    continue;
                }
                if (length == line.Length) Array.Resize(ref line, Math.Min(line.Length * 2, MaxLineBytes));
                line[length++] = b;
            }
        }
    }
}
