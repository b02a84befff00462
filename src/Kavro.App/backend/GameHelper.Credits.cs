using System.Globalization;
using Kavro.App.Data;
using Kavro.App.MainScreen;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string WatermarkType = "watermark";
    public const string AddCharacterType = "addCh";
    public const string SaveCharacterType = "saveCh";
    public const string SaveVideoType = "saveVideo";

    public const string UnreachableNotice = "Couldn't reach the server. Nothing was charged.";

    /// <summary>The award that did not reach the server and can be sent again; 0 when none is pending.</summary>
    public int failerMoney;

    // The advert ticket of the pending award, sent again with it.
    private string? failerTicket;

    // Whether the last credit change failed for want of a reply rather than by a refusal.
    private bool lastChangeUnanswered;

    private const string AwardChange = "award";
    private readonly RequestKeys requestKeys = new();

    /// <summary>The balance the server last confirmed.</summary>
    public int getCredit() => Prefs.GetInt(UIManager.CreditKey, 0);

    /// <summary>The cost of a paid action of the main screen.</summary>
    public static int creditCost(string crType) => crType switch
    {
        WatermarkType => Constants.MONEY_REMOVE_WATERMARK,
        AddCharacterType => Constants.MONEY_REMOVE_ADD_PERSON,
        SaveCharacterType => Constants.MONEY_REMOVE_COSTOMIZE_PERSON,
        SaveVideoType => Constants.MONEY_REMOVE_SAVE_VIDEO,
        _ => throw new ArgumentException($"\"{crType}\" is no paid action.", nameof(crType)),
    };

    public void refreshCeaditsUI()
    {
        MainCredits = getCredit();
        if (creditsTxt == null || Engine.Scenes.ActiveSceneName != MainScreenScene.Name) return;
        creditsTxt.text = MainCredits.ToString(CultureInfo.InvariantCulture);
        if (creditsTxt2 != null) creditsTxt2.text = creditsTxt.text;
    }

    /// <summary>
    /// Changes the balance by <paramref name="value"/> (<paramref name="type"/> 1 adds, 0 removes)
    /// through the server; the local copy is written only when the server accepts. A retry of a change
    /// passes the <paramref name="requestKey"/> of its first attempt; without one the change is new.
    /// </summary>
    public void AddOrRemoveMoney(Action<bool> action, int value, int type, string? requestKey = null, string? adTicket = null)
    {
        lastChangeUnanswered = false;
        MainCredits = getCredit();
        if (type == Constants.MONEY_TYPE_REMOVE)
        {
            if (MainCredits < value)
            {
                action(false);
                return;
            }
            MainCredits -= value;
        }
        else MainCredits += value;

        var balance = MainCredits;
        startCreditsReq(ok =>
        {
            if (ok)
            {
                Prefs.SetInt(UIManager.CreditKey, balance);
                refreshCeaditsUI();
            }
            action(ok);
        }, value, type, requestKey ?? RequestKeys.NewKey(), adTicket);
    }

    /// <summary>Sends one credit change; true only when the server accepted it.</summary>
    public void startCreditsReq(Action<bool> action, int point, int dVal, string requestKey, string? adTicket = null) =>
        StartCoroutine(doWebRequest(Engine, reply =>
        {
            lastChangeUnanswered = reply == null;
            action(ServerReply.IsSuccess(reply));
        },
        [
            new(Constants.FORM_FIELD_DEVICE, Device.DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_CREADIT, point.ToString(CultureInfo.InvariantCulture)),
            new(Constants.FORM_FIELD_CREADIT_TYPE, dVal.ToString(CultureInfo.InvariantCulture)),
            new(Constants.FORM_FIELD_TYPE, Constants.ADD_REMOVE_CREDIT),
            new(Constants.FORM_FIELD_REQUEST_KEY, requestKey),
            .. adTicket is null ? Array.Empty<KeyValuePair<string, string>>() : [new(Constants.FORM_FIELD_AD_TICKET, adTicket)],
        ]));

    /// <summary>The confirm control of the credit popup: pays for "watermark", "addCh" or "saveCh".</summary>
    public void deductCredits(string crType)
    {
        Show(Loader);
        if (!Utilty.checkInternetConnection())
        {
            Hide(Loader);
            Show(internetCheckDialog);
            return;
        }
        var cost = creditCost(crType);
        if (getCredit() < cost)
        {
            Hide(Loader);
            return;
        }
        // What is paid for must be kept: a folder that cannot take the result is found before the charge.
        if (uiManager.storeWriteProblem() is { } problem)
        {
            Hide(Loader);
            uiManager.showMessage(UIManager.SaveFailedTitle, problem);
            return;
        }
        // Paying again for the same action after an unanswered attempt is a retry of that payment.
        var key = requestKeys.For(crType);
        switch (crType)
        {
            case SaveCharacterType:
                keepPurchase(crType, cost, key);
                AddOrRemoveMoney(ok =>
                {
                    requestKeys.Settle(crType, key, !lastChangeUnanswered);
                    Hide(Loader);
                    if (!ok)
                    {
                        settleRefusal(crType);
                        return;
                    }
                    uiManager.saveGame();
                    forgetPurchase(crType);
                    uiManager.hideShowPanelUI(UIManager.CustomizePanel + ",ChooseCharecter");
                }, cost, Constants.MONEY_TYPE_REMOVE, key);
                break;
            case AddCharacterType:
                keepPurchase(crType, cost, key);
                AddOrRemoveMoney(ok =>
                {
                    requestKeys.Settle(crType, key, !lastChangeUnanswered);
                    Hide(Loader);
                    if (!ok)
                    {
                        settleRefusal(crType);
                        return;
                    }
                    uiManager.AddNewCharector();
                    forgetPurchase(crType);
                }, cost, Constants.MONEY_TYPE_REMOVE, key);
                break;
            case SaveVideoType:
                AddOrRemoveMoney(ok =>
                {
                    requestKeys.Settle(crType, key, !lastChangeUnanswered);
                    Hide(Loader);
                    if (ok) uiManager.keepInterruptedRecording();
                    else if (lastChangeUnanswered) uiManager.showNotice(UnreachableNotice);
                }, cost, Constants.MONEY_TYPE_REMOVE, key);
                break;
            default:
                startWatermarkReq(uiManager.waterMarkInput.text, key);
                break;
        }
    }

    /// <summary>A paid action whose request got no reply says so briefly and stays open for a retry; a refusal is silent and closes it.</summary>
    private void settleRefusal(string crType)
    {
        if (lastChangeUnanswered) uiManager.showNotice(UnreachableNotice);
        else forgetPurchase(crType);
    }

    /// <summary>
    /// Credits an award (an advert watched, the wheel), with the ticket of the advert that pays it;
    /// <paramref name="answered"/> runs once the award has its outcome, whatever it is.
    /// </summary>
    public void addMoneyToStore(int mpoint, string? adTicket = null, Action? answered = null)
    {
        Show(Loader);
        var key = RequestKeys.NewKey();
        AddOrRemoveMoney(ok =>
        {
            Hide(Loader);
            answered?.Invoke();
            if (ok) return;
            // The retry dialog now stands for this award, and its retries for this key.
            requestKeys.Settle(AwardChange, key, !lastChangeUnanswered);
            failerTicket = adTicket;
            openAwardRetryDialog(mpoint);
        }, mpoint, Constants.MONEY_TYPE_ADD, key, adTicket);
    }

    public void openAwardRetryDialog(int mPoint)
    {
        failerMoney = mPoint;
        Show(awardRetryDialog);
    }

    /// <summary>The retry control of the award dialog: sends the pending award again.</summary>
    public void retryAwardCredit()
    {
        Hide(awardRetryDialog);
        if (failerMoney <= 0) return;
        Show(Loader);
        if (!Utilty.checkInternetConnection())
        {
            Show(awardRetryDialog);
            Hide(Loader);
            return;
        }
        var key = requestKeys.For(AwardChange);
        AddOrRemoveMoney(ok =>
        {
            requestKeys.Settle(AwardChange, key, !lastChangeUnanswered);
            Hide(Loader);
            if (!ok)
            {
                Show(awardRetryDialog);
                return;
            }
            awardSuccessText.text = failerMoney + " credits";
            Show(awardSuccessDialog);
            failerMoney = 0;
            failerTicket = null;
        }, failerMoney, Constants.MONEY_TYPE_ADD, key, failerTicket);
    }
}
