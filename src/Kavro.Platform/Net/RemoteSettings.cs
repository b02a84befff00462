using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.Platform.Host;

namespace Kavro.Platform.Net;

/// <summary>
/// Values that steer the program without a new release, fetched as one JSON object from a
/// settings document. <see cref="Updated"/> is raised on the main thread each time a document has
/// been read. A key the document lacks gives the caller's default; a value of the wrong type is
/// logged and reads as absent-and-untouchable (null), so the caller can keep what it had.
/// </summary>
public sealed class RemoteSettings(Engine engine)
{
    /// <summary>The largest document read: a handful of short values.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    private JsonObject values = [];

    public event Action? Updated;

    /// <summary>The address the last document came from, for values that are addresses relative to it.</summary>
    public Uri? Source { get; private set; }

    /// <summary>True once a fetch has ended, with a document or without.</summary>
    public bool Settled { get; private set; }

    /// <summary>True while a fetch has been asked for and has not ended.</summary>
    public bool Awaited => requested && !Settled;

    private bool requested;

    /// <summary>
    /// Fetches the document at <paramref name="url"/> on a worker thread, after <paramref name="first"/>
    /// (such as waiting for the server to come up) when given; a failure is logged and changes nothing.
    /// </summary>
    public void Fetch(string url, TimeSpan timeout, IEnumerator<object?>? first = null)
    {
        requested = true;
        engine.Tasks.Start(FetchRoutine(url, timeout, first));
    }

    private IEnumerator<object?> FetchRoutine(string url, TimeSpan timeout, IEnumerator<object?>? first)
    {
        if (first != null) yield return first;
        var request = engine.Services.Get<HttpService>().Get(url, timeout);
        yield return request;
        Settled = true;
        if (Read(request) is not { } document) yield break;
        values = document;
        Source = new Uri(url);
        engine.Log.Info($"Remote settings read from {url}");
        Updated?.Invoke();
    }

    private JsonObject? Read(WebOperation request)
    {
        if (!request.Succeeded || request.Bytes is not { } bytes)
        {
            engine.Log.Info($"Remote settings not fetched: {request.Error}");
            return null;
        }
        try
        {
            if (bytes.Length <= MaxDocumentBytes && JsonNode.Parse(bytes) is JsonObject document) return document;
        }
        catch (JsonException) { }
        engine.Log.Warn("Remote settings ignored: the document is not a JSON object.");
        return null;
    }

    /// <summary>The string under <paramref name="key"/>; <paramref name="fallback"/> when the document has no such key; null (logged) when it is no string.</summary>
    public string? GetString(string key, string fallback) =>
        Get(key, fallback, "string", v => v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null);

    /// <summary>The boolean under <paramref name="key"/>; <paramref name="fallback"/> when the document has no such key; null (logged) when it is no boolean.</summary>
    public bool? GetBoolean(string key, bool fallback) =>
        Get<bool?>(key, fallback, "boolean", v => v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        });

    private T? Get<T>(string key, T fallback, string type, Func<JsonValue, T?> read)
    {
        if (!values.TryGetPropertyValue(key, out var node)) return fallback;
        if (node is JsonValue value && read(value) is { } found) return found;
        engine.Log.Warn($"Remote setting \"{key}\" ignored: it is {node?.GetValueKind().ToString().ToLowerInvariant() ?? "null"}, not a {type}.");
        return default;
    }
}
