using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.App.Data;
using Kavro.Platform.Host;
using Kavro.Platform.Net;
using Kavro.Platform.Storage;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// The notification inbox: push messages of the topic become entries, newest first, kept whole in
/// "nfs.gd" with the id of the last message seen, so what was missed comes on the next connection.
/// </summary>
public sealed class Inbox(Engine engine) : IDisposable
{
    public const string FileName = "nfs.gd";
    public const string Topic = "/topics/KAVRO";
    public const int MaxTitleLength = 120;
    /// <summary>Longer kinds or arguments are no message of ours.</summary>
    public const int MaxFieldLength = 256;

    private PushService? push;
    private string? lastMessageId;

    /// <summary>The entries, newest first.</summary>
    public List<Notification> Entries { get; set; } = [];

    /// <summary>Raised after every change of the entries.</summary>
    public event Action? Changed;

    private AtomicFile Store => new(Utilty.getStorageLocation() + FileName, engine.Log.Warn);

    /// <summary>Readies the push service with the two handlers; it starts once the device has registered.</summary>
    public void Listen(Action<object?, string> tokenReceived, Action<object?, PushMessage> messageReceived)
    {
        push = new PushService(engine.Services.Get<HttpService>(), () => ServerClient.ApiUrl(engine), engine.Log) { LastMessageId = lastMessageId };
        push.TokenReceived += tokenReceived;
        push.MessageReceived += messageReceived;
        push.LastMessageIdChanged += id =>
        {
            if (id == lastMessageId) return;
            lastMessageId = id;
            Save();
        };
    }

    /// <summary>
    /// Registration succeeded: the push service reports its token and the topic is listened to
    /// while this main screen lives, so nothing goes out before the device is settled.
    /// </summary>
    public void StartPush()
    {
        if (push is { IsStarted: false }) push.Start();
    }

    public void Subscribe() => push?.Subscribe(Topic);

    /// <summary>Every data value of the message becomes an entry; the file follows the last message seen either way.</summary>
    public void Receive(PushMessage e)
    {
        if (e.Id != null) lastMessageId = e.Id;
        var added = false;
        foreach (var (_, value) in e.Data)
            if (value != null) added |= Add(value);
        if (!added) Save();
    }

    /// <summary>
    /// One message value, {"payload": {"title", "type", "url"}}, becomes an entry; other fields are
    /// ignored and a long title is cut. True when it did.
    /// </summary>
    public bool Add(string notiData)
    {
        if (Read(notiData) is not { } entry)
        {
            engine.Log.Warn($"A push message that is not an inbox entry was dropped: {Shorten(notiData)}");
            return false;
        }
        Insert(entry);
        return true;
    }

    /// <summary>The entry a message value holds, or null when it holds none.</summary>
    public static Notification? Read(string notiData)
    {
        JsonNode? payload;
        try { payload = JsonNode.Parse(notiData)?["payload"]; }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            payload = null;
        }
        var title = ServerReply.Text(payload, "title");
        var type = ServerReply.Text(payload, "type");
        var url = ServerReply.Text(payload, "url");
        if (payload is not JsonObject || string.IsNullOrWhiteSpace(title) || type?.Length > MaxFieldLength || url?.Length > MaxFieldLength) return null;
        return new Notification { title = Cut(title.Trim(), MaxTitleLength), type = type, url = url };
    }

    public void Insert(Notification noti)
    {
        Entries.Insert(0, noti);
        Save();
        Changed?.Invoke();
    }

    public void Remove(int pos)
    {
        if (pos < 0 || pos >= Entries.Count) return;
        Entries.RemoveAt(pos);
        Save();
        Changed?.Invoke();
    }

    public void Save()
    {
        try { Store.Write(InboxFile.Encode(new InboxDocument(Entries, lastMessageId))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"The inbox could not be saved ({e.Message}); it is kept until the next change.");
        }
    }

    /// <summary>Reads "nfs.gd"; a missing or damaged file leaves the inbox empty (a damaged one is set aside and logged).</summary>
    public void Load()
    {
        if (!Store.TryRead(InboxFile.Decode, out var document)) return;
        Entries = [.. document.Entries];
        lastMessageId = document.LastMessageId;
    }

    /// <summary>Push messages stop with this main screen; the next one listens anew.</summary>
    public void Dispose()
    {
        push?.Dispose();
        push = null;
    }

    /// <summary>The first <paramref name="length"/> characters, never ending on half a surrogate pair.</summary>
    private static string Cut(string text, int length) =>
        text.Length <= length ? text : text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
