using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// The popups of the main screen's paid actions: the balance check, the confirm popup with its price
/// and the notice of too few credits, which puts the missing amount in front of its own message. The
/// stored balance comes from <c>balance</c>; the confirm hands the action's type to <c>pay</c>.
/// </summary>
public sealed class CreditPopups(GameSaver saver, Func<int> balance, Action<string> pay, GameObject confirmPopup, Text priceLabel,
    GameObject creditRequiredPopup, GameObject rosterFullDialog)
{
    public const int MaxRosterSize = 7;
    public const string CreditTypePath = "PopupDialog/Type";
    private const string CreditMessagePath = "PopupDialog/TopView/Message";

    private string? creditBaseMessage;

    private Text TypeLabel => confirmPopup.Find(CreditTypePath)!.GetComponent<Text>()!;

    /// <summary>The pay control of an action: checks the balance and the roster's room, then asks to confirm.</summary>
    public void Ask(string type)
    {
        var amount = GameHelper.creditCost(type);
        TypeLabel.text = type;
        if (balance() < amount)
        {
            ShowShortfall(amount);
            return;
        }
        if (type == GameHelper.AddCharacterType && saver.charectors.Count >= MaxRosterSize)
        {
            rosterFullDialog.SetActive(true);
            return;
        }
        ShowPrice(amount, true);
    }

    public void ShowPrice(int val, bool show)
    {
        if (show)
        {
            confirmPopup.SetActive(true);
            priceLabel.text = "-" + val + " Credits";
        }
        else ShowOrClose(confirmPopup, false);
    }

    /// <summary>The notice of too few credits, reading the amount <paramref name="credit"/> before the popup's own message.</summary>
    public void ShowShortfall(int credit)
    {
        var label = creditRequiredPopup.Find(CreditMessagePath)!.GetComponent<Text>()!;
        creditBaseMessage ??= label.text;
        label.text = credit + " " + creditBaseMessage;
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
    }
}
