namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string ForceUpdateKey = DeviceRegistration.ForceUpdateKey;
    public const string NotificationCountKey = DeviceRegistration.NotificationCountKey;
    public const string WatermarkFlagKey = DeviceRegistration.WatermarkFlagKey;
    public const string WatermarkValueKey = DeviceRegistration.WatermarkValueKey;
    public const string NotAuthorisedMessage = DeviceRegistration.NotAuthorisedMessage;

    private DeviceRegistration Registration => new(this, uiManager, LocalServer, gameSaver)
    {
        Loader = Loader, FirstDialog = internetCheckDialogFirst, LaterDialog = internetCheckDialog,
        Welcome = congDialog, WelcomeText = congDialogTxt, Registered = registered,
    };

    /// <summary>Announces the device to the server; the reply brings the balance and the welcome.</summary>
    public void startFirstReqest() => Registration.Start();

    /// <summary>The retry control of both no-connection dialogs.</summary>
    public void retryInternet(bool isFirst) => Registration.Retry(isFirst);

    /// <summary>After an accepted registration: the labels, purchases a crash left open, push messages, then the update check.</summary>
    private void registered(string? version)
    {
        refreshCeaditsUI();
        Purchases.Settle();
        Inbox.StartPush();
        checkNewUpdate(version, false);
    }
}
