using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.App.Data;
using Kavro.Platform.Animation;
using Kavro.Platform.Net;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

/// <summary>
/// The notification inbox: push messages of the topic become entries, newest first, kept in
/// "nfs.gd"; the bell (<see cref="notifyer"/>) rings when one arrives and stops when the inbox opens.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A component releases what it owns when its scene destroys it.")]
public partial class GameHelper
{
    public const string InboxFileName = "nfs.gd";
    public const string PushTopic = "/topics/KAVRO";
    public const string NotiItemTemplate = "UI/firstScreen/NotiItem";
    public const int MaxTitleLength = 120;
    /// <summary>Longer kinds or arguments are no message of ours.</summary>
    public const int MaxFieldLength = 256;

    /// <summary>One inbox entry: the title shown, the kind of action ("yt", "app", "bonus", "normal"...) and its argument.</summary>
    public sealed class Notification
    {
        public string? title;
        public string? type;
        public string? url;
    }

    /// <summary>Icon character, icon font (index into <see cref="fonts"/>) and background of each known kind.</summary>
    public static readonly IReadOnlyDictionary<string, (char Icon, int Font, Color Background)> NotificationStyles =
        new Dictionary<string, (char, int, Color)>
        {
            ["yt"] = ('\uF167', 0, Color.FromBytes(218, 33, 19, 255)),
            ["app"] = ('\uF381', 1, Color.FromBytes(0, 165, 104, 255)),
            ["bonus"] = ('\uF3D1', 1, Color.FromBytes(4, 113, 0, 255)),
            ["normal"] = ('\uF0E0', 1, Color.FromBytes(255, 152, 0, 255)),
        };

    public GameObject? notifyer;
    public GameObject? NotificationPanel;
    public GameObject? NotifiPanleContent;
    /// <summary>Icon font names: entry 0 has the brand marks, entry 1 the plain symbols.</summary>
    public string[] fonts = [];

    /// <summary>The inbox, newest first.</summary>
    public List<Notification> notificatoinList = [];

    private PushService? push;
    private string? lastMessageId;

    private AtomicFile InboxStore => new(Utilty.getStorageLocation() + InboxFileName, Engine.Log.Warn);

    /// <summary>Loads the inbox and readies the push service; it starts once the device has registered.</summary>
    private void initNotifications()
    {
        LoadNoti();
        push = new PushService(Engine.Services.Get<HttpService>(), () => getApiUrl(Engine), Engine.Log) { LastMessageId = lastMessageId };
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        push.LastMessageIdChanged += id =>
        {
            if (id == lastMessageId) return;
            lastMessageId = id;
            SaveNoti();
        };
    }

    /// <summary>
    /// Registration succeeded: the push service reports its token and the topic is listened to
    /// while this main screen lives, so nothing goes out before the device is settled.
    /// </summary>
    private void startPushMessages()
    {
        if (push is { IsStarted: false }) push.Start();
    }

    public void OnTokenReceived(object? sender, string token) => push?.Subscribe(PushTopic);

    public void OnMessageReceived(object? sender, PushMessage e)
    {
        setNotifyer(true);
        if (e.Id != null) lastMessageId = e.Id;
        if (e.Data.Count == 0)
        {
            SaveNoti();
            return;
        }
        var added = false;
        foreach (var (_, value) in e.Data)
            if (value != null) added |= addNot(value);
        if (!added) SaveNoti();
    }

    /// <summary>
    /// One message value, {"payload": {"title", "type", "url"}}, becomes an entry; other fields are
    /// ignored and a long title is cut. True when it did.
    /// </summary>
    public bool addNot(string notiData)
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
        if (payload is not JsonObject || string.IsNullOrWhiteSpace(title) || type?.Length > MaxFieldLength || url?.Length > MaxFieldLength)
        {
            Engine.Log.Warn($"A push message that is not an inbox entry was dropped: {Shorten(notiData)}");
            return false;
        }
        addNotification(new Notification { title = Cut(title.Trim(), MaxTitleLength), type = type, url = url });
        return true;
    }

    public void addNotification(Notification noti)
    {
        notificatoinList.Insert(0, noti);
        SaveNoti();
        setupNotificationPanel();
    }

    public void removeNotification(int pos)
    {
        if (pos < 0 || pos >= notificatoinList.Count) return;
        notificatoinList.RemoveAt(pos);
        SaveNoti();
        setupNotificationPanel();
    }

    public void setupNotificationPanel()
    {
        if (NotifiPanleContent == null) return;
        foreach (var child in NotifiPanleContent.Transform.Children.ToList())
        {
            // Gone from view and from the pointer now; removed at the end of the frame.
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
        for (var i = 0; i < notificatoinList.Count; i++)
        {
            var entry = notificatoinList[i];
            var position = i;
            var item = Engine.Resources.Instantiate(NotiItemTemplate, NotifiPanleContent.Transform, rect: true);
            item.Name = "Item_" + i;
            item.Find("Bg/CloseBtn")!.GetComponent<Button>()!.onClick.AddListener(() => removeNotification(position));
            item.GetComponent<Button>()!.onClick.AddListener(() => openAction(entry.type, entry.url, position));
            item.Find("Bg/Content/Text")!.GetComponent<Text>()!.text = entry.title ?? "";
            if (entry.type == null || !NotificationStyles.TryGetValue(entry.type, out var style)) continue;
            item.Find("Bg")!.GetComponent<Image>()!.Color = style.Background;
            var icon = item.Find("Bg/Icon/Text")!.GetComponent<Text>()!;
            if (style.Font < fonts.Length) icon.FontName = fonts[style.Font];
            icon.text = style.Icon.ToString();
        }
    }

    /// <summary>"yt" opens the video, "app" the application's page; the entry stays in the inbox.</summary>
    public void openAction(string? action, string? data, int tempId)
    {
        switch (action)
        {
            case "yt":
                uiManager.watchYoutubeVideo(data ?? "");
                break;
            case "app":
                uiManager.openOtherApp(data ?? "");
                break;
        }
    }

    public void openCloseNotificationPanle(bool isOpen)
    {
        if (isOpen)
        {
            setNotifyer(false);
            setupNotificationPanel();
        }
        NotificationPanel?.SetActive(isOpen);
    }

    public void SaveNoti()
    {
        try { InboxStore.Write(InboxFile.Encode(new InboxDocument(notificatoinList, lastMessageId))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"The inbox could not be saved ({e.Message}); it is kept until the next change.");
        }
    }

    /// <summary>Reads "nfs.gd"; a missing or damaged file leaves the inbox empty (a damaged one is set aside and logged).</summary>
    public void LoadNoti()
    {
        if (!InboxStore.TryRead(InboxFile.Decode, out var document)) return;
        notificatoinList = [.. document.Entries];
        lastMessageId = document.LastMessageId;
    }

    /// <summary>The bell rings (its animator runs, its dot shows) or rests.</summary>
    private void setNotifyer(bool ringing)
    {
        if (notifyer == null) return;
        if (notifyer.GetComponent<Animator>() is { } animator) animator.Enabled = ringing;
        notifyer.Find("Dot")?.SetActive(ringing);
        if (!ringing && notifyer.Find("Icon") is { } icon) icon.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private void stopNotifications()
    {
        push?.Dispose();
        push = null;
    }

    /// <summary>The first <paramref name="length"/> characters, never ending on half a surrogate pair.</summary>
    private static string Cut(string text, int length) =>
        text.Length <= length ? text : text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
