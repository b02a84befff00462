using System.Globalization;
using System.Text.Json.Nodes;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Host;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;

namespace Kavro.App.Shooting;

/// <summary>
/// The paid save of a recording: the balance is confirmed with the server, 5 credits are taken, and
/// only then are the recording and its picture copied into the gallery. The copy waits for the
/// recording's own file; a charge the server accepted is never lost: when the copy fails the user is
/// told and the recording stays for another try, which does not pay again.
/// </summary>
public sealed class PaidSave(GameManagerHelper scene)
{
    public const string LastImageName = "lastImage";
    public const string SecureDialog = "secure";
    public const string NoSecureDialog = "noSecure";
    public const int Cost = GameHelper.Constants.MONEY_REMOVE_SAVE_VIDEO;
    private const string SaveVideoChange = "saveVideo";
    public static readonly string SavedText = $"Saved to the gallery for {Cost} credits.";
    public static readonly string TooFewCreditsText = $"Not saved: {Cost} credits are needed.";
    public const string UnsavedHint = " It waits in the gallery as an unsaved take.";

    private readonly RequestKeys requestKeys = new();
    // The last recording is paid for but not yet in the gallery.
    private bool copyPending;
    private bool lastChangeUnanswered;

    private Engine Engine => scene.Engine;
    private EncryptedPrefStore Prefs => Engine.Services.Get<EncryptedPrefStore>();
    private SceneRecorder Recording => scene.Recording;

    public int Credit => CreditBalance.Get(Prefs);

    /// <summary>After STOP: the player's buy button when the balance cannot pay, else the save; the panel says which.</summary>
    public void Offer()
    {
        Say(null);
        if (Credit < Cost)
        {
            scene.Loader?.SetActive(false);
            ShowBuy();
            Say(TooFewCreditsText + UnsavedHint);
            return;
        }
        SaveIfOnline();
    }

    /// <summary>What became of the last take, on the player panel; null clears it.</summary>
    public void Say(string? text)
    {
        if (scene.takeOutcome is not { } label) return;
        label.text = text ?? "";
        label.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>The server confirms the balance, then the save is charged and the copy made; a paid copy that failed is only copied again.</summary>
    public void Confirm(string fileName)
    {
        var finishing = Recording.LastFinishing;
        if (copyPending && finishing != null)
        {
            scene.StartCoroutine(CopyWhenFinished(finishing, fileName));
            return;
        }
        var device = Engine.Services.Get<DeviceFacts>();
        scene.StartCoroutine(GameHelper.doWebRequest(Engine, reply =>
        {
            if (reply == null)
            {
                scene.Loader?.SetActive(false);
                Say("Not saved: no connection." + UnsavedHint);
                ShowInternetDialog(SecureDialog);
                return;
            }
            if (!ServerReply.IsSuccess(reply) || ServerReply.Int(reply[ServerReply.DataKey], "credits") is not { } credits)
            {
                scene.Loader?.SetActive(false);
                Say("Not saved: the server did not confirm your credits." + UnsavedHint);
                return;
            }
            CreditBalance.Set(Prefs, credits);
            Charge(fileName);
        },
        [
            new(GameHelper.Constants.FORM_FIELD_DEVICE, device.DeviceUniqueIdentifier),
            new(GameHelper.Constants.FORM_FIELD_VERSION, device.Version),
            new(GameHelper.Constants.FORM_FIELD_TYPE, GameHelper.Constants.USER_REGISTER),
        ]));
    }

    /// <summary>Takes the save's credits (one request key per save, so a retry is not charged twice), then copies.</summary>
    public void Charge(string fileName)
    {
        var finishing = Recording.LastFinishing;
        var key = requestKeys.For(SaveVideoChange);
        ChangeBalance(ok =>
        {
            requestKeys.Settle(SaveVideoChange, key, answered: !lastChangeUnanswered);
            if (!ok || finishing == null)
            {
                scene.Loader?.SetActive(false);
                if (finishing == Recording.LastFinishing) Say("Not saved: the charge was not accepted." + UnsavedHint);
                return;
            }
            copyPending = true;
            scene.StartCoroutine(CopyWhenFinished(finishing, fileName));
        }, Cost, GameHelper.Constants.MONEY_TYPE_REMOVE, key);
    }

    /// <summary>"Save again" after a failed copy: the recording is paid for, only the copy is repeated.</summary>
    public void SaveAgain()
    {
        scene.Loader?.SetActive(true);
        Confirm(LastImageName);
    }

    /// <summary>As the main screen's, with this scene's own working balance; it updates no label.</summary>
    public void ChangeBalance(Action<bool> action, int value, int type, string? requestKey = null)
    {
        var balance = Credit;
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
        SendChange(ok =>
        {
            if (ok) CreditBalance.Set(Prefs, balance);
            action(ok);
        }, value, type, requestKey ?? RequestKeys.NewKey());
    }

    public void SendChange(Action<bool> action, int point, int dVal, string requestKey)
    {
        var device = Engine.Services.Get<DeviceFacts>();
        scene.StartCoroutine(GameHelper.doWebRequest(Engine, (JsonNode? reply) =>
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

    /// <summary>The internet dialog's retry: still offline shows it again; back online a secure one goes on with the save.</summary>
    public void Retry()
    {
        var dialog = scene.internetDialog;
        var kind = dialog?.Transform.ChildCount > 0 ? dialog.Transform.GetChild(0).GameObject.Name : NoSecureDialog;
        if (!Utilty.checkInternetConnection())
        {
            ShowInternetDialog(kind);
            return;
        }
        dialog?.SetActive(false);
        if (kind != SecureDialog) return;
        scene.Loader?.SetActive(true);
        Confirm(LastImageName);
    }

    public void ShowInternetDialog(string kind)
    {
        if (scene.internetDialog is not { } dialog) return;
        if (dialog.Transform.ChildCount > 0) dialog.Transform.GetChild(0).GameObject.Name = kind;
        dialog.SetActive(true);
    }

    private void SaveIfOnline()
    {
        // What is paid for must be kept: a store that cannot take the new balance stops the save before the charge.
        if (Prefs.CheckWritable() is { } problem)
        {
            scene.Loader?.SetActive(false);
            Recording.ShowNotice($"Kavro can't write to its data folder ({problem}). Nothing was charged; the video was not saved.");
            Say("Not saved: Kavro can't write to its data folder." + UnsavedHint);
            return;
        }
        if (Utilty.checkInternetConnection()) Confirm(LastImageName);
        else
        {
            scene.Loader?.SetActive(false);
            Say("Not saved: no connection." + UnsavedHint);
            ShowInternetDialog(SecureDialog);
        }
    }

    private IEnumerator<object?> CopyWhenFinished(Task<string> finishing, string fileName)
    {
        // The full-screen player opens the take where it was recorded: the take moves once the player holds it.
        while (!finishing.IsCompleted || PlayerOpening) yield return null;
        scene.Loader?.SetActive(false);
        // An earlier take that finishes late must not speak over the take on the panel now.
        var current = finishing == Recording.LastFinishing;
        if (finishing.IsFaulted)
        {
            Recording.ShowNotice("The video could not be finished, so it was not saved. " + finishing.Exception!.GetBaseException().Message);
            if (current) Say("Not saved: the video could not be finished.");
            yield break;
        }
        try
        {
            var take = finishing.Result;
            // The take's own picture, taken at its STOP; the last picture of the scene when it has none.
            var picture = File.Exists(UnsavedTakes.PictureOf(take)) ? UnsavedTakes.PictureOf(take) : Utilty.getAppDataDir() + "/" + fileName + ".png";
            var saved = Utilty.copyVideoFile(picture, take);
            UnsavedTakes.Remove(take);
            Recording.Moved(take, Utilty.getVideoPath() + saved + ".mp4");
            copyPending = false;
            scene.saveAgainBtn?.SetActive(false);
            if (current) Say(SavedText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"A paid video could not be copied into the gallery: {e.Message}");
            Recording.ShowNotice($"The video is paid for but could not be put into the gallery ({e.Message}). Press Save again: it costs nothing.");
            if (current) Say(null);
            scene.saveAgainBtn?.SetActive(true);
            yield break;
        }
        if (Credit <= 4) ShowBuy();
    }

    // Until the player has read the take where it was recorded (its loader may give up waiting sooner).
    private bool PlayerOpening =>
        scene.fullScreenPlayer is { GameObject.ActiveSelf: true, Player: { isPrepared: false, Error: null, Url: not null } };

    private void ShowBuy()
    {
        scene.playerRecordBtn?.SetActive(false);
        scene.playerBuyBtn?.SetActive(true);
    }
}
