using Kavro.Platform.Host;
using Kavro.Platform.Net;

namespace Kavro.App.Backend;

/// <summary>A push message: its data map (string keys to string values, in the order sent) and its id on the topic.</summary>
public sealed record PushMessage(string? Id, IReadOnlyList<KeyValuePair<string, string?>> Data);

/// <summary>
/// The desktop's push-messaging service: a topic is the Kavro server's event stream of that name.
/// It reports a token when started (a phone's service would hand out its registration token; here
/// it only marks the service as ready), then one message event per message of the subscribed
/// topic. <see cref="LastMessageId"/> follows the stream, so what was missed is sent on reconnect.
/// </summary>
public sealed class PushService(HttpService http, Func<string> serverAddress, Log log) : IDisposable
{
    public const string StreamPath = "/kavro/push";
    public const string ReadyEvent = "ready";

    private EventStream? stream;

    public event Action<object?, string>? TokenReceived;
    public event Action<object?, PushMessage>? MessageReceived;
    /// <summary>Raised after every event that moved <see cref="LastMessageId"/>.</summary>
    public event Action<string>? LastMessageIdChanged;

    public string? LastMessageId { get; set; }

    public bool IsStarted { get; private set; }

    public void Start()
    {
        IsStarted = true;
        TokenReceived?.Invoke(this, Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()));
    }

    /// <summary>Listens to <paramref name="topic"/> ("/topics/NAME"); a second subscription replaces the first.</summary>
    public void Subscribe(string topic)
    {
        stream?.Dispose();
        var url = new Uri(new Uri(serverAddress()), StreamPath + topic).ToString();
        stream = http.Listen(url, LastMessageId, Receive);
    }

    private void Receive(ServerEvent e)
    {
        if (e.Type == ReadyEvent) log.Info($"Push topic {stream?.Url}: listening from message {e.Id}.");
        if (e.Type == "message") MessageReceived?.Invoke(this, new PushMessage(e.Id, DataMap(e.Data)));
        if (e.Id == null || e.Id == LastMessageId) return;
        LastMessageId = e.Id;
        LastMessageIdChanged?.Invoke(e.Id);
    }

    /// <summary>The data of a message: a JSON object of strings. Anything else carries no entries; a value that is no string reads as null.</summary>
    private static List<KeyValuePair<string, string?>> DataMap(string data)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(data) is System.Text.Json.Nodes.JsonObject map)
                return [.. map.Select(p => new KeyValuePair<string, string?>(p.Key,
                    p.Value?.GetValueKind() == System.Text.Json.JsonValueKind.String ? p.Value.GetValue<string>() : null))];
        }
        catch (System.Text.Json.JsonException) { }
        return [];
    }

    /// <summary>Stops listening and forgets every handler, so nothing reaches a component that is gone.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
        TokenReceived = null;
        MessageReceived = null;
        LastMessageIdChanged = null;
    }
}
