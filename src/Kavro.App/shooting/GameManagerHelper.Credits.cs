using System.Globalization;
using System.Text.Json.Nodes;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;

namespace Kavro.App.Shooting;

/// <summary>
/// The paid save of a recording: the balance is confirmed with the server, 5 credits are taken, and
/// only then are the recording and its picture copied into the gallery. The copy waits for the
/// recording's own file; a charge the server accepted is never lost: when the copy fails the user is
/// told and the recording stays for another try, which does not pay again.
/// </summary>
public partial class GameManagerHelper
{
    public const string LastImageName = "lastImage";
    public const string SecureDialog = "secure";
    public const string NoSecureDialog = "noSecure";
    public const int SaveVideoCost = GameHelper.Constants.MONEY_REMOVE_SAVE_VIDEO;

    public SharePanel? sharePanel;

    private readonly RequestKeys requestKeys = new();
    /// <summary>Shown when a paid recording could not be copied: copying it again costs nothing.</summary>
    public GameObject? saveAgainBtn;

    // The last recording is paid for but not yet in the gallery.
    private bool copyPending;
    private bool lastChangeUnanswered;

    private EncryptedPrefStore Prefs => Engine.Services.Get<EncryptedPrefStore>();

    public int getCredit() => Prefs.GetInt(UIManager.CreditKey, 0);

    private void saveIfOnline()
    {
        // What is paid for must be kept: a store that cannot take the new balance stops the save before the charge.
        if (Prefs.CheckWritable() is { } problem)
        {
            Loader?.SetActive(false);
            ShowRecordingNotice($"Kavro can't write to its data folder ({problem}). Nothing was charged; the video was not saved.");
            return;
        }
        if (Utilty.checkInternetConnection()) SecureApiCall(LastImageName);
        else
        {
            Loader?.SetActive(false);
            secureInternetPop();
        }
    }

    public void SecureApiCall(string fileName)
    {
        var finishing = lastFinishing;
        if (copyPending && finishing != null)
        {
            // Paid already: only the copy is repeated.
            StartCoroutine(CopyWhenFinished(finishing, fileName));
            return;
        }
        var device = Engine.Services.Get<Platform.Services.DeviceFacts>();
        StartCoroutine(GameHelper.doWebRequest(Engine, reply =>
        {
            if (reply == null)
            {
                Loader?.SetActive(false);
                secureInternetPop();
                return;
            }
            if (!ServerReply.IsSuccess(reply) || ServerReply.Int(reply[ServerReply.DataKey], "credits") is not { } credits)
            {
                Loader?.SetActive(false);
                return;
            }
            Prefs.SetInt(UIManager.CreditKey, credits);
            startReqSecond(fileName);
        },
        [
            new(GameHelper.Constants.FORM_FIELD_DEVICE, device.DeviceUniqueIdentifier),
            new(GameHelper.Constants.FORM_FIELD_VERSION, device.Version),
            new(GameHelper.Constants.FORM_FIELD_TYPE, GameHelper.Constants.USER_REGISTER),
        ]));
    }

    public void startReqSecond(string chName)
    {
        var finishing = lastFinishing;
        var key = requestKeys.For(SaveVideoChange);
        AddOrRemoveMoney(ok =>
        {
            requestKeys.Settle(SaveVideoChange, key, answered: !lastChangeUnanswered);
            if (!ok)
            {
                Loader?.SetActive(false);
                return;
            }
            if (finishing == null)
            {
                Loader?.SetActive(false);
                return;
            }
            copyPending = true;
            StartCoroutine(CopyWhenFinished(finishing, chName));
        }, SaveVideoCost, GameHelper.Constants.MONEY_TYPE_REMOVE, key);
    }

    private const string SaveVideoChange = "saveVideo";

    private IEnumerator<object?> CopyWhenFinished(Task<string> finishing, string chName)
    {
        while (!finishing.IsCompleted) yield return null;
        Loader?.SetActive(false);
        if (finishing.IsFaulted)
        {
            ShowRecordingNotice("The video could not be finished, so it was not saved. " + finishing.Exception!.GetBaseException().Message);
            yield break;
        }
        try
        {
            Utilty.copyVideoFile(Utilty.getAppDataDir() + "/" + chName + ".png", finishing.Result);
            copyPending = false;
            saveAgainBtn?.SetActive(false);
            ShowRecordingNotice("Saved to the gallery.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"A paid video could not be copied into the gallery: {e.Message}");
            ShowRecordingNotice($"The video is paid for but could not be put into the gallery ({e.Message}). Press Save again: it costs nothing.");
            saveAgainBtn?.SetActive(true);
            yield break;
        }
        if (getCredit() <= 4)
        {
            playerRecordBtn?.SetActive(false);
            playerBuyBtn?.SetActive(true);
        }
    }

    /// <summary>"Save again" after a failed copy: the recording is paid for, only the copy is repeated.</summary>
    public void saveAgain()
    {
        Loader?.SetActive(true);
        SecureApiCall(LastImageName);
    }

    /// <summary>As the main screen's, with this scene's own working balance; it updates no label.</summary>
    public void AddOrRemoveMoney(Action<bool> action, int value, int type, string? requestKey = null)
    {
        var balance = getCredit();
        if (type == GameHelper.Constants.MONEY_TYPE_REMOVE)
        {
            if (balance < value)
            {
                action(false);
                return;
            }
            balance -= value;
        }
        else balance += value;
        startCreditsReq(ok =>
        {
            if (ok) Prefs.SetInt(UIManager.CreditKey, balance);
            action(ok);
        }, value, type, requestKey ?? RequestKeys.NewKey());
    }

    public void startCreditsReq(Action<bool> action, int point, int dVal, string requestKey)
    {
        var device = Engine.Services.Get<Platform.Services.DeviceFacts>();
        StartCoroutine(GameHelper.doWebRequest(Engine, (JsonNode? reply) =>
        {
            lastChangeUnanswered = reply == null;
            action(ServerReply.IsSuccess(reply));
        },
        [
            new(GameHelper.Constants.FORM_FIELD_DEVICE, device.DeviceUniqueIdentifier),
            new(GameHelper.Constants.FORM_FIELD_CREADIT, point.ToString(CultureInfo.InvariantCulture)),
            new(GameHelper.Constants.FORM_FIELD_CREADIT_TYPE, dVal.ToString(CultureInfo.InvariantCulture)),
            new(GameHelper.Constants.FORM_FIELD_TYPE, GameHelper.Constants.ADD_REMOVE_CREDIT),
            new(GameHelper.Constants.FORM_FIELD_REQUEST_KEY, requestKey),
        ]));
    }

    public void secureInternetPop() => ShowInternetDialog(SecureDialog);

    public void nonSecurePopup() => ShowInternetDialog(NoSecureDialog);

    public void retryInternet()
    {
        var kind = internetDialog?.Transform.ChildCount > 0 ? internetDialog.Transform.GetChild(0).GameObject.Name : NoSecureDialog;
        if (!Utilty.checkInternetConnection())
        {
            ShowInternetDialog(kind);
            return;
        }
        internetDialog?.SetActive(false);
        if (kind != SecureDialog) return;
        Loader?.SetActive(true);
        SecureApiCall(LastImageName);
    }

    public void exitApplication() => Engine.Quit();

    private void ShowInternetDialog(string kind)
    {
        if (internetDialog == null) return;
        if (internetDialog.Transform.ChildCount > 0) internetDialog.Transform.GetChild(0).GameObject.Name = kind;
        internetDialog.SetActive(true);
    }
}
