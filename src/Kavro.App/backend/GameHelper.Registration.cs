using System.Text.Json.Nodes;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string ForceUpdateKey = "forceUpdate";
    public const string NotificationCountKey = "notificationIdCount";
    public const string WatermarkFlagKey = "watermarktext";
    public const string WatermarkValueKey = "watermarktextvalue";
    public const string NotAuthorisedMessage = "request not authorised";
    public const string SecretLostTitle = "The server does not let this device in";

    private EncryptedPrefStore Prefs => Engine.Services.Get<EncryptedPrefStore>();

    /// <summary>Announces the device to the server; the reply brings the balance and the welcome.</summary>
    public void startFirstReqest()
    {
        Show(Loader);
        if (!Utilty.checkInternetConnection())
        {
            Hide(Loader);
            Show(internetCheckDialogFirst);
            return;
        }
        StartCoroutine(register());
    }

    private IEnumerator<object?> register()
    {
        yield return waitForLocalServer();
        if (showLocalServerFailure())
        {
            Hide(Loader);
            yield break;
        }
        yield return doWebRequest(Engine, onRegistered,
        [
            new(Constants.FORM_FIELD_DEVICE, Device.DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_VERSION, Device.Version),
            new(Constants.FORM_FIELD_TYPE, Constants.USER_REGISTER),
        ]);
    }

    private void onRegistered(JsonNode? reply)
    {
        Hide(Loader);
        if (reply == null)
        {
            // A local server that stopped says why; anything else is a connection problem.
            if (!showLocalServerFailure()) Show(internetCheckDialogFirst);
            return;
        }
        if (!ServerReply.IsSuccess(reply))
        {
            showSecretLost(reply);
            return;
        }

        var data = reply[ServerReply.DataKey];
        if (ServerReply.Int(data, "credits") is not { } balance)
        {
            // A reply without its balance is unusable: nothing is written.
            Engine.Log.Warn("Registration reply without a decimal \"credits\"; ignored.");
            return;
        }
        var registered = ServerReply.Text(data, "registered");
        var version = ServerReply.Text(data, "version");

        // The rest of the reply is read for what is there; a missing count keeps the stored one.
        if (ServerReply.Int(data, "notification") is { } count) Prefs.SetInt(NotificationCountKey, count);
        Prefs.SetString(ForceUpdateKey, ServerReply.Text(data, "fUpdate") ?? "");
        if (Prefs.GetInt(FirstOpenKey, 0) == 0) Prefs.SetInt(FirstOpenKey, 1);

        if (ServerReply.Text(data, "watermark") is { } watermark)
        {
            Prefs.SetInt(WatermarkFlagKey, 1);
            Prefs.SetString(WatermarkValueKey, watermark);
            gameSaver.WaterMark.text = watermark;
            uiManager.saveGame();
            uiManager.refreshWatermarkText();
        }
        if (registered == bool.TrueString)
        {
            congDialogTxt.text = balance + " Credits";
            Show(congDialog);
        }
        Prefs.SetInt(UIManager.CreditKey, balance);
        refreshCeaditsUI();
        settlePurchases();
        startPushMessages();
        checkNewUpdate(version, false);
    }

    /// <summary>
    /// A data folder that lost the device's secret (restored from an old copy, or copied without it)
    /// is refused until the server's operator resets the secret; the next registration then brings a new one.
    /// </summary>
    private void showSecretLost(JsonNode reply)
    {
        if (ServerReply.Text(reply, ServerReply.MessageKey) != NotAuthorisedMessage || Engine.Services.Get<DeviceSecret>().IsHeld) return;
        var device = Device.DeviceUniqueIdentifier;
        uiManager.showMessage(SecretLostTitle,
            "Your data folder no longer holds the secret that shows the server this is your device, so your credits can't be used. " +
            $"Ask the server's operator to reset it (./kavro server admin devices reset-secret {device}), then open Kavro again.");
    }

    /// <summary>The retry control of both no-connection dialogs.</summary>
    public void retryInternet(bool isFirst)
    {
        if (!Utilty.checkInternetConnection())
        {
            Show(isFirst ? internetCheckDialogFirst : internetCheckDialog);
            return;
        }
        if (!isFirst)
        {
            Hide(internetCheckDialog);
            return;
        }
        Hide(internetCheckDialogFirst);
        startFirstReqest();
    }
}
