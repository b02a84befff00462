using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// The popups of the main screen's paid actions: the balance check, the confirm popup with its price,
/// what it is for and the balance after it, and the notice of too few credits, which says how many
/// more the action needs and leads to the Store's "Earn" tab. The stored balance comes from
/// <c>balance</c>; the confirm hands the action's type to <c>pay</c>; <c>openPanels</c> switches panels.
/// </summary>
public sealed class CreditPopups(GameSaver saver, Func<int> balance, Action<string> pay, GameObject confirmPopup, Text priceLabel,
    GameObject creditRequiredPopup, GameObject rosterFullDialog, GameObject store, Action<string> openPanels)
{
    public const int MaxRosterSize = 7;
    public const string CreditTypePath = "PopupDialog/Type";
    public const string DetailName = "Detail";
    public const string DetailPath = "PopupDialog/TopView/" + DetailName;
    /// <summary>The type of entering the shooting scene, which needs credits but spends none.</summary>
    public const string ShootingType = "shoot";
    private const string CreditMessagePath = "PopupDialog/TopView/Message";
    private const string EarnTabPath = "ScreenHeading/Menus/Earn";

    private string? creditBaseMessage;

    private Text TypeLabel => confirmPopup.Find(CreditTypePath)!.GetComponent<Text>()!;

    /// <summary>The pay control of an action: checks the balance and the roster's room, then asks to confirm.</summary>
    public void Ask(string type)
    {
        var amount = GameHelper.creditCost(type);
        TypeLabel.text = type;
        if (balance() < amount)
        {
            ShowShortfall(amount, type);
            return;
        }
        if (type == GameHelper.AddCharacterType && saver.charectors.Count >= MaxRosterSize)
        {
            rosterFullDialog.SetActive(true);
            return;
        }
        confirmPopup.Find(DetailPath)!.GetComponent<Text>()!.text = $"{Purpose(type).Title}: {balance()} -> {balance() - amount}";
        ShowPrice(amount, true);
    }

    /// <summary>What an action's credits are for, as the confirm popup heads it and as a sentence says it.</summary>
    public static (string Title, string Phrase) Purpose(string type) => type switch
    {
        GameHelper.AddCharacterType => ("New character", "a new character"),
        GameHelper.SaveCharacterType => ("Save character", "saving a character"),
        GameHelper.SaveVideoType => ("Save video", "saving a video"),
        ShootingType => ("Shooting", "shooting a video"),
        _ => ("New watermark", "a new watermark"),
    };

    public void ShowPrice(int val, bool show)
    {
        if (show)
        {
            confirmPopup.SetActive(true);
            priceLabel.text = "-" + val + " Credits";
        }
        else ShowOrClose(confirmPopup, false);
    }

    /// <summary>
    /// The notice of too few credits: for an action of <paramref name="type"/> what it needs and how
    /// many more; without one the amount <paramref name="credit"/> before the popup's own message.
    /// </summary>
    public void ShowShortfall(int credit, string? type = null)
    {
        var label = creditRequiredPopup.Find(CreditMessagePath)!.GetComponent<Text>()!;
        creditBaseMessage ??= label.text;
        var have = balance();
        label.text = type == null
            ? credit + " " + creditBaseMessage
            : $"{credit} credits needed for {Purpose(type).Phrase}: you have {have}, so {credit - have} more. Earn them in the Store with a short video or the wheel.";
        creditRequiredPopup.SetActive(true);
    }

    public void Wire()
    {
        OnClick(confirmPopup, CancelButtonPath, () => ShowPrice(0, false));
        OnClick(confirmPopup, ConfirmButtonPath, () =>
        {
            // The popup closes as the payment starts; the busy overlay covers the wait.
            ShowPrice(0, false);
            pay(TypeLabel.text);
        });
        OnClick(creditRequiredPopup, CancelButtonPath, () => ShowOrClose(creditRequiredPopup, false));
        OnClick(creditRequiredPopup, ConfirmButtonPath, () =>
        {
            ShowOrClose(creditRequiredPopup, false);
            openPanels("Home," + UIManager.StorePanel);
            store.Find(EarnTabPath)!.GetComponent<Toggle>()!.IsOn = true;
        });
    }
}
