using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Backend;

/// <summary>
/// The notification inbox: push messages of the topic become entries, newest first, kept in
/// "nfs.gd"; the bell (<see cref="notifyer"/>) rings when one arrives and stops when the inbox opens.
/// </summary>
public partial class GameHelper
{
    public const string InboxFileName = Inbox.FileName;
    public const string PushTopic = Inbox.Topic;
    public const string NotiItemTemplate = InboxPanel.ItemTemplate;

    /// <summary>One inbox entry: the title shown, the kind of action ("yt", "app", "bonus", "normal"...) and its argument.</summary>
    public sealed class Notification
    {
        public string? title;
        public string? type;
        public string? url;
    }

    public static IReadOnlyDictionary<string, (char Icon, int Font, Color Background)> NotificationStyles => InboxPanel.Styles;

    public GameObject? notifyer;
    public GameObject? NotificationPanel;
    public GameObject? NotifiPanleContent;
    /// <summary>Icon font names: entry 0 has the brand marks, entry 1 the plain symbols.</summary>
    public string[] fonts = [];

    private Inbox? inbox;
    private Inbox Inbox => inbox ??= new(Engine);
    private InboxPanel Panel => new(Engine, notifyer, NotifiPanleContent, fonts);

    /// <summary>The inbox, newest first.</summary>
    public List<Notification> notificatoinList { get => Inbox.Entries; set => Inbox.Entries = value; }

    /// <summary>Loads the inbox and readies the push service; it starts once the device has registered.</summary>
    private void initNotifications()
    {
        LoadNoti();
        Inbox.Changed += setupNotificationPanel;
        Inbox.Listen(OnTokenReceived, OnMessageReceived);
    }

    public void OnTokenReceived(object? sender, string token) => Inbox.Subscribe();

    public void OnMessageReceived(object? sender, PushMessage e)
    {
        Panel.Ring(true);
        Inbox.Receive(e);
    }

    public bool addNot(string notiData) => Inbox.Add(notiData);

    public void addNotification(Notification noti) => Inbox.Insert(noti);

    public void removeNotification(int pos) => Inbox.Remove(pos);

    public void setupNotificationPanel() => Panel.Rebuild(notificatoinList, removeNotification, openAction);

    /// <summary>"yt" opens the video, "app" the application's page; the entry stays in the inbox.</summary>
    public void openAction(string? action, string? data, int tempId)
    {
        if (action == "yt") uiManager.WatchYoutubeVideo(data ?? "");
        else if (action == "app") uiManager.OpenOtherApp(data ?? "");
    }

    public void openCloseNotificationPanle(bool isOpen)
    {
        if (isOpen)
        {
            Panel.Ring(false);
            setupNotificationPanel();
        }
        NotificationPanel?.SetActive(isOpen);
    }

    public void SaveNoti() => Inbox.Save();

    public void LoadNoti() => Inbox.Load();
}
