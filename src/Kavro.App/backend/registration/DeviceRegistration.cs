using System.Text.Json.Nodes;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using static Kavro.App.Backend.Dialogs;

namespace Kavro.App.Backend;

/// <summary>
/// The device announces itself ("SetUser") every time the main screen opens; the reply brings the
/// balance, the first-run flag, the update policy, the watermark text and, for a new device, the
/// welcome. No connection at start-up is told here, with a retry.
/// </summary>
public sealed class DeviceRegistration(Component owner, IMainScreen screen, LocalServerDialog localServer, GameSaver gameSaver)
{
    public const string ForceUpdateKey = "forceUpdate";
    public const string NotificationCountKey = "notificationIdCount";
    public const string WatermarkFlagKey = "watermarktext";
    public const string WatermarkValueKey = "watermarktextvalue";
    public const string NotAuthorisedMessage = "request not authorised";
    public const string SecretLostTitle = "The server does not let this device in";

    public required GameObject Loader { get; init; }
    public required GameObject FirstDialog { get; init; }
    public required GameObject LaterDialog { get; init; }
    public required GameObject Welcome { get; init; }
    public required Text WelcomeText { get; init; }

    /// <summary>Runs after an accepted reply has been written, with the newest version it named.</summary>
    public required Action<string?> Registered { get; init; }

    private EncryptedPrefStore Prefs => owner.Engine.Services.Get<EncryptedPrefStore>();
    private DeviceFacts Device => owner.Engine.Services.Get<DeviceFacts>();

    public void Start()
    {
        Show(Loader);
        if (!Utilty.checkInternetConnection())
        {
            Hide(Loader);
            Show(FirstDialog);
            return;
        }
        owner.StartCoroutine(Register());
    }

    /// <summary>The retry control of both no-connection dialogs.</summary>
    public void Retry(bool isFirst)
    {
        if (!Utilty.checkInternetConnection())
        {
            Show(isFirst ? FirstDialog : LaterDialog);
            return;
        }
        if (!isFirst)
        {
            Hide(LaterDialog);
            return;
        }
        Hide(FirstDialog);
        Start();
    }

    private IEnumerator<object?> Register()
    {
        yield return localServer.WaitForStart();
        if (localServer.ShowFailure())
        {
            Hide(Loader);
            yield break;
        }
        yield return ServerClient.Post(owner.Engine, OnReply,
        [
            new(GameHelper.Constants.FORM_FIELD_DEVICE, Device.DeviceUniqueIdentifier),
            new(GameHelper.Constants.FORM_FIELD_VERSION, Device.Version),
            new(GameHelper.Constants.FORM_FIELD_TYPE, GameHelper.Constants.USER_REGISTER),
        ]);
    }

    private void OnReply(JsonNode? reply)
    {
        Hide(Loader);
        if (reply == null)
        {
            // A local server that stopped says why; anything else is a connection problem.
            if (!localServer.ShowFailure()) Show(FirstDialog);
            return;
        }
        if (!ServerReply.IsSuccess(reply))
        {
            ShowSecretLost(reply);
            return;
        }

        var data = reply[ServerReply.DataKey];
        if (ServerReply.Int(data, "credits") is not { } balance)
        {
            // A reply without its balance is unusable: nothing is written.
            owner.Engine.Log.Warn("Registration reply without a decimal \"credits\"; ignored.");
            return;
        }
        var registered = ServerReply.Text(data, "registered");
        var version = ServerReply.Text(data, "version");

        // The rest of the reply is read for what is there; a missing count keeps the stored one.
        if (ServerReply.Int(data, "notification") is { } count) Prefs.SetInt(NotificationCountKey, count);
        Prefs.SetString(ForceUpdateKey, ServerReply.Text(data, "fUpdate") ?? "");
        if (Prefs.GetInt(ServerClient.FirstOpenKey, 0) == 0) Prefs.SetInt(ServerClient.FirstOpenKey, 1);

        if (ServerReply.Text(data, "watermark") is { } watermark)
        {
            Prefs.SetInt(WatermarkFlagKey, 1);
            Prefs.SetString(WatermarkValueKey, watermark);
            gameSaver.WaterMark.text = watermark;
            screen.SaveGame();
            screen.RefreshWatermark();
        }
        if (registered == bool.TrueString)
        {
            WelcomeText.text = balance + " Credits";
            Show(Welcome);
        }
        CreditBalance.Set(Prefs, balance);
        Registered(version);
    }

    /// <summary>
    /// A data folder that lost the device's secret (restored from an old copy, or copied without it)
    /// is refused until the server's operator resets the secret; the next registration then brings a new one.
    /// </summary>
    private void ShowSecretLost(JsonNode reply)
    {
        if (ServerReply.Text(reply, ServerReply.MessageKey) != NotAuthorisedMessage || owner.Engine.Services.Get<DeviceSecret>().IsHeld) return;
        var device = Device.DeviceUniqueIdentifier;
        screen.ShowMessage(SecretLostTitle,
            "Your data folder no longer holds the secret that shows the server this is your device, so your credits can't be used. " +
            $"Ask the server's operator to reset it (./kavro server admin devices reset-secret {device}), then open Kavro again.");
    }
}
