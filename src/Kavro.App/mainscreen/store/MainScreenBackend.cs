/*
 * Creates the GameHelper component and connects it to the screen in both directions: the helper
 * reaches the director through UIManagerScreen, and the director holds the helper in
 * ui.gameHelper. Build then makes the balance labels, Store tabs and dialogs, stores the ones the
 * helper writes to or opens in its fields, and binds their buttons to its retry methods. The
 * private helpers find parts of a popup by path, so they depend on the child names that Popup
 * produces.
 */
using System.Numerics;
using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The backend's part of the main screen: the component, the balance labels and the dialogs of
/// registration and credits. Built after the shell's popups, whose loader it shares.
/// </summary>
public static class MainScreenBackend
{
    public const string ObjectName = "GameHelper";
    private const string MessagePath = "PopupDialog/TopView/Message";
    /// <summary>
    /// Popup's first button label lands on Button and its second on Button2, which is why "Quit" is
    /// wired through this path and "Retry" through the next.
    /// </summary>
    private const string CancelButtonPath = "PopupDialog/BottomView/Button";
    private const string RetryButtonPath = "PopupDialog/BottomView/Button2";
    private const string PanelSuffix = "Panel";
    private static readonly Vector2 AmountCard = new(600, 380);
    private static readonly Vector2 WelcomeCard = new(720, 420);
    /// <summary>
    /// These prices are plain text, while CreditPopups charges by GameHelper.creditCost; a changed
    /// price has to be changed here too.
    /// </summary>
    public const string WhatCreditsBuy = "Credits buy characters (10), saves (5) and a watermark (50).";

    /// <summary>
    /// Needs the Home, character and Store panels, the shell's loader and credit popup, and the
    /// EscapeClosesPopup component on the popup canvas to exist already, since it looks them up
    /// without a fallback.
    /// </summary>
    public static GameHelper Build(Scene scene, GameObject popups, UIManager ui)
    {
        var holder = scene.Create(ObjectName);
        // Awake before the director, whose creation step starts the registration.
        holder.Transform.SetAsFirstSibling();
        var helper = holder.AddComponent<GameHelper>();
        helper.uiManager = new UIManagerScreen(ui);
        ui.gameHelper = helper;
        helper.Loader = ui.loaderUI;

        // The balance is shown in two places, so the helper holds two labels and both have to be
        // written when it changes.
        helper.creditsTxt = Balance(ui.mainCanvas.Find("Home")!, new Vector2(1, 1), new Vector2(-150, -60));
        helper.creditsTxt2 = Balance(ui.storeObj.Find("Sheet")!, new Vector2(0, 1), new Vector2(150, -56));

        ConfirmPopup(ui);
        MainScreenEarning.Build(ui, helper);
        MainScreenInbox.Build(ui, helper);
        // Tabs are made from the sub-panels present at this moment; one added to the Store later
        // gets no tab.
        StoreTabs(ui);
        Button(ui.mainCanvas.Find(MainScreenChooseCharacter.Name)!, "AddCharacterBtn", "New", new Vector2(1, 1), new Vector2(-300, -58),
            new Vector2(170, 72), MainScreenStyle.Mint, () => ui.creditShow(GameHelper.AddCharacterType), fontSize: 28, icon: MainScreenIcons.Plus);
        // The limit comes from the constant that CreditPopups.Ask checks, so the text, now "up to
        // 7 characters", follows it.
        ui.charactorWarmDialog = Popup(popups, "CharactorWarmDialog", "Your crew is full",
            $"A crew holds up to {CreditPopups.MaxRosterSize} characters. Change one of them in the editor instead.", "OK", null);

        helper.internetCheckDialogFirst = Popup(popups, "InternetCheckDialogFirst", "No connection",
            "Kavro could not reach its server, which keeps your credits. Check your connection and try again.", "Quit", "Retry");
        OnClick(helper.internetCheckDialogFirst, CancelButtonPath, () => helper.Engine.Quit());
        OnClick(helper.internetCheckDialogFirst, RetryButtonPath, () => helper.retryInternet(true));
        // The dialogs added to Gates in this method are the two whose first button quits the
        // program. The plain connection dialog further down can be closed and is not added.
        popups.GetComponent<EscapeClosesPopup>()!.Gates.Add(helper.internetCheckDialogFirst);

        // The message starts empty and the second button's label is kept in localServerAction, so
        // the helper can change both to suit the failure.
        helper.localServerDialog = Popup(popups, "LocalServerDialog", "The local server could not start", "", "Quit",
            GameHelper.TryAgainLabel, new Vector2(900, 460));
        helper.localServerMessage = helper.localServerDialog.Find(MessagePath)!.GetComponent<Text>()!;
        helper.localServerMessage.FontSize = 22;
        helper.localServerAction = helper.localServerDialog.Find(RetryButtonPath + "/Text")!.GetComponent<Text>()!;
        OnClick(helper.localServerDialog, CancelButtonPath, () => helper.Engine.Quit());
        OnClick(helper.localServerDialog, RetryButtonPath, helper.restartLocalServer);
        popups.GetComponent<EscapeClosesPopup>()!.Gates.Add(helper.localServerDialog);

        helper.internetCheckDialog = Popup(popups, "InternetCheckDialog", "No connection",
            "This needs a connection to the server. Nothing was charged.", "Close", "Retry");
        OnClick(helper.internetCheckDialog, CancelButtonPath, () => Close(helper.internetCheckDialog));
        // The argument tells the two connection dialogs apart: true from the first-connection one,
        // false from this one.
        OnClick(helper.internetCheckDialog, RetryButtonPath, () => helper.retryInternet(false));

        helper.congDialog = Popup(popups, "CongDialog", "Welcome to Kavro!", "A gift to get your crew started:", "Let's go", null,
            WelcomeCard);
        helper.congDialogTxt = Amount(helper.congDialog);
        // Sits above the button row, which Amount has just placed at 72 from the bottom.
        Label(helper.congDialog.Find("PopupDialog")!, "Buys", WhatCreditsBuy, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(680, 44), 24,
            MainScreenStyle.SoftInk);

        helper.awardRetryDialog = Popup(popups, "AwardRetryDialog", "Credits not added yet",
            "Your reward did not reach the server. Try again when you are online.", "Later", "Retry");
        OnClick(helper.awardRetryDialog, CancelButtonPath, () => Close(helper.awardRetryDialog));
        OnClick(helper.awardRetryDialog, RetryButtonPath, helper.retryAwardCredit);

        helper.awardSuccessDialog = Popup(popups, "AwardSuccessDialog", "Credits added", "Your reward is in your balance:", "OK", null,
            AmountCard);
        helper.awardSuccessText = Amount(helper.awardSuccessDialog);
        MainScreenRemote.Build(popups, ui, helper);
        return helper;
    }

    /// <summary>The shell's credit popup gets its price line and the hidden label that carries the popup type.</summary>
    private static void ConfirmPopup(UIManager ui)
    {
        ui.creditsValText = ui.creaditPupup.Find(MessagePath)!.GetComponent<Text>()!;
        ui.creditsValText.FontSize = 46;
        ui.creditsValText.Color = MainScreenStyle.Coral;
        // Carries data and is not meant to be seen: CreditPopups.Ask writes the action's type
        // here, and the confirm click reads it back to pass to the payment. The name must stay the
        // last part of CreditPopups.CreditTypePath.
        var type = Label(ui.creaditPupup.Find("PopupDialog")!, "Type", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10),
            10, MainScreenStyle.Ink);
        type.GameObject.SetActive(false);
        // What the price is for and the balance after it, under the price.
        ui.creditsValText.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -6);
        // CreditPopups.Ask finds this label through DetailPath, which is built from the same
        // constant. With a balance of 25 and a price of 10 it reads "New character: 25 -> 15".
        Label(ui.creaditPupup.Find("PopupDialog/TopView")!, CreditPopups.DetailName, "", new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(540, 40), 28,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
    }

    /// <summary>
    /// One tab in the Store's heading for every sub-panel the Store holds, named after the panel
    /// without its "Panel" ending; the tabs switch their panels, one at a time.
    /// </summary>
    private static void StoreTabs(UIManager ui)
    {
        var menus = ui.storeObj.Find("ScreenHeading/Menus")!;
        menus.AddComponent(new HorizontalLayoutGroup { Spacing = 18, ChildAlignment = TextAnchor.MiddleCenter });
        var group = menus.AddComponent<ToggleGroup>();
        // Looks at the Store's direct children only, and the ending is matched case-sensitively.
        var panels = ui.storeObj.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.EndsWith(PanelSuffix, StringComparison.Ordinal));
        foreach (var panel in panels.ToList())
        {
            // "EarnPanel" loses its last five letters and gives a tab named "Earn", the name
            // CreditPopups looks for under ScreenHeading/Menus when it sends the player to earn
            // credits.
            var tab = Card(menus, panel.Name[..^PanelSuffix.Length], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 50),
                MainScreenStyle.Slate, radius: 25);
            // The highlight ignores the pointer so that it does not take clicks meant for the tab,
            // and it is created before the label so that the text is drawn over it.
            var lit = UiBuilder.Panel(tab, "On").AddComponent(new Image { Color = MainScreenStyle.Primary, CornerRadius = 25, RaycastTarget = false });
            Label(tab, "Text", tab.Name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 44), 24, MainScreenStyle.White, MainScreenStyle.Bold);
            var toggle = tab.AddComponent(new Toggle { Graphic = lit, Group = group });
            // Puts the ending back, so the "Earn" tab switches "EarnPanel"; renaming a tab object
            // would break this link.
            toggle.onValueChanged.AddListener(on => ui.storePanelSetup(on, tab.Name + PanelSuffix));
        }
    }

    /// <summary>A pill with the balance, top corner of a panel.</summary>
    private static Text Balance(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var pill = Card(parent, "CreditsBadge", anchor, position, new Vector2(220, 72), MainScreenStyle.Sun, radius: 36);
        Label(pill, "Caption", "Credits", new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(110, 60), 24,
            MainScreenStyle.White, MainScreenStyle.Bold);
        // Only the number's label is returned, as the caption never changes; it shows 0 until a
        // balance is written.
        return Label(pill, "Value", "0", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(96, 60), 36,
            MainScreenStyle.White, MainScreenStyle.Bold, TextAnchor.MiddleRight);
    }

    /// <summary>A big amount under a dialog's message, which moves up under the title; the button keeps its room below.</summary>
    private static Text Amount(GameObject dialog)
    {
        // Changes the layout of the dialog it is given as well as adding the label, so call it
        // once per dialog.
        dialog.Find("PopupDialog/TopView/Message")!.RectTransform!.AnchoredPosition = new Vector2(0, 16);
        dialog.Find("PopupDialog/BottomView")!.RectTransform!.AnchoredPosition = new Vector2(0, 72);
        return Label(dialog.Find("PopupDialog/TopView")!, "Amount", "", new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(520, 64), 52,
            MainScreenStyle.Primary, MainScreenStyle.Bold);
    }

    /// <summary>
    /// Leaves closing to the popup's own script instead of switching the object off directly.
    /// </summary>
    private static void Close(GameObject dialog) => dialog.GetComponent<PopupDialogScript>()!.hidePopup();

    /// <summary>
    /// Adds a listener beside those already there. A wrong path fails here, while the screen is
    /// being built, and not at the first click.
    /// </summary>
    private static void OnClick(GameObject dialog, string path, Action action) =>
        dialog.Find(path)!.GetComponent<Button>()!.onClick.AddListener(action);
}
