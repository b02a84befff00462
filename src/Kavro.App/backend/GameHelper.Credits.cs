using System.Globalization;
using Kavro.App.Content;
using Kavro.App.Data;
using Kavro.App.MainScreen;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string WatermarkType = "watermark";
    public const string AddCharacterType = "addCh";
    public const string SaveCharacterType = "saveCh";

    public const string UnreachableNotice = "Couldn't reach the server. Nothing was charged.";

    /// <summary>The award that did not reach the server and can be sent again; 0 when none is pending.</summary>
    public int failerMoney;

    // Whether the last credit change failed for want of a reply rather than by a refusal.
    private bool lastChangeUnanswered;

    /// <summary>The balance the server last confirmed.</summary>
    public int getCredit() => Prefs.GetInt(UIManager.CreditKey, 0);

    /// <summary>The cost of a paid action of the main screen.</summary>
    public static int creditCost(string crType) => crType switch
    {
        WatermarkType => Constants.MONEY_REMOVE_WATERMARK,
        AddCharacterType => Constants.MONEY_REMOVE_ADD_PERSON,
        SaveCharacterType => Constants.MONEY_REMOVE_COSTOMIZE_PERSON,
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
    /// through the server; the local copy is written only when the server accepts.
    /// </summary>
    public void AddOrRemoveMoney(Action<bool> action, int value, int type)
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
        }, value, type);
    }

    /// <summary>Sends one credit change; true only when the server accepted it.</summary>
    public void startCreditsReq(Action<bool> action, int point, int dVal) =>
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
        switch (crType)
        {
            case SaveCharacterType:
                AddOrRemoveMoney(ok =>
                {
                    Hide(Loader);
                    if (!ok)
                    {
                        NoticeIfUnanswered();
                        return;
                    }
                    uiManager.saveGame();
                    uiManager.hideShowPanelUI(UIManager.CustomizePanel + ",ChooseCharecter");
                }, cost, Constants.MONEY_TYPE_REMOVE);
                break;
            case AddCharacterType:
                AddOrRemoveMoney(ok =>
                {
                    Hide(Loader);
                    if (ok) uiManager.AddNewCharector();
                    else NoticeIfUnanswered();
                }, cost, Constants.MONEY_TYPE_REMOVE);
                break;
            default:
                startWatermarkReq();
                break;
        }
    }

    /// <summary>A paid action whose request got no reply says so briefly; a refusal stays silent.</summary>
    private void NoticeIfUnanswered()
    {
        if (lastChangeUnanswered) uiManager.showNotice(UnreachableNotice);
    }

    /// <summary>Stores the watermark input's text on the server, then charges for it; the watermark
    /// file fills this in.</summary>
    partial void startWatermarkReq();

    /// <summary>Credits an award (an advert watched, the wheel).</summary>
    public void addMoneyToStore(int mpoint)
    {
        Show(Loader);
        AddOrRemoveMoney(ok =>
        {
            Hide(Loader);
            if (!ok) openAwardRetryDialog(mpoint);
        }, mpoint, Constants.MONEY_TYPE_ADD);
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
        AddOrRemoveMoney(ok =>
        {
            Hide(Loader);
            if (!ok)
            {
                Show(awardRetryDialog);
                return;
            }
            awardSuccessText.text = failerMoney + " credits";
            Show(awardSuccessDialog);
            failerMoney = 0;
        }, failerMoney, Constants.MONEY_TYPE_ADD);
    }
}
