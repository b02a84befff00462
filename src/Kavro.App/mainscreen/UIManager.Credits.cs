using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The paid actions of the main screen: the balance check, the confirm popup and the Store's sub-panels.</summary>
public partial class UIManager
{
    public const int MaxRosterSize = 7;
    public const string CreditTypePath = "PopupDialog/Type";

    public Text creditsValText = null!;
    public GameObject charactorWarmDialog = null!;
    public GameHelper gameHelper = null!;

    /// <summary>The pay control of "watermark", "addCh", "saveCh" and "saveVideo" (an interrupted recording): checks the balance and asks to confirm.</summary>
    public void creditShow(string type)
    {
        var amount = GameHelper.creditCost(type);
        creaditPupup.Find(CreditTypePath)!.GetComponent<Text>()!.text = type;
        if (Engine.Services.Get<EncryptedPrefStore>().GetInt(CreditKey, 0) < amount)
        {
            showErrorAnim(amount);
            return;
        }
        if (type == GameHelper.AddCharacterType && gameSaver.charectors.Count >= MaxRosterSize)
        {
            charactorWarmDialog.SetActive(true);
            return;
        }
        showCreditsPopup(amount, true);
    }

    public void showCreditsPopup(int val, bool show)
    {
        if (show)
        {
            creaditPupup.SetActive(true);
            creditsValText.text = "-" + val + " Credits";
        }
        else Play(creaditPupup, PopupDialogScript.CloseState);
    }

    /// <summary>A Store tab shows or hides its sub-panel, named after the tab with "Panel" appended.</summary>
    public void storePanelSetup(bool isOn, string panelName) => storeObj.Find(panelName)?.SetActive(isOn);

    /// <summary>Opens the reward wheel over the Store.</summary>
    public void openWheel() => storeObj.Find("Wheel")!.SetActive(true);

    private void wireCreditPopup()
    {
        OnClick(creaditPupup, CancelButtonPath, () => showCreditsPopup(0, false));
        OnClick(creaditPupup, ConfirmButtonPath, () =>
        {
            // The popup closes as the payment starts; the busy overlay covers the wait.
            showCreditsPopup(0, false);
            gameHelper.deductCredits(creaditPupup.Find(CreditTypePath)!.GetComponent<Text>()!.text);
        });
    }
}
