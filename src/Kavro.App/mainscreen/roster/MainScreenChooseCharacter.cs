/*
 * Builds the character-picking panel in one pass and hands its live parts to the UIManager:
 * topCharecters, popupWindow, bottomCharecters and shootingBtn. MainScreenAnimations.Panel makes
 * the panel switchable first; header, stage, popup and strip follow, and the shooting button and
 * the panel itself end up inactive. The two character containers are left empty here. Their
 * holders come from MainScreenTemplates, and a tap on a strip model goes through
 * bottomCharecterClick to the UIManager. Children added later lie over earlier ones, so the order
 * of creation matters.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The "ChooseCharecter" panel: the stage with the line-up of chosen characters, the strip of the
/// whole roster below it, the character popup and the shooting button.
/// </summary>
public static class MainScreenChooseCharacter
{
    public const string Name = "ChooseCharecter";
    public static readonly Vector2 StageSize = new(1060, 380);
    /// <summary>
    /// The height fits a tile exactly: 118 plus the layout's padding of 16 above and below is 150.
    /// Of the 848 left between the side paddings, seven tiles take 7 × 108 + 6 × 12 = 828; an
    /// eighth would need 948.
    /// </summary>
    public static readonly Vector2 StripSize = new(880, 150);
    private const float PopupRaise = 34f;

    public static void Build(GameObject canvas, UIManager ui)
    {
        var panel = UiBuilder.Panel(canvas, Name);
        MainScreenAnimations.Panel(panel);

        // hideShowPanelUI takes the panel to leave and the panel to open in one string, parted by
        // a comma, here "ChooseCharecter,Home". EscapeGoesBack passes the same string for this
        // panel.
        Button(panel, "BackBtn", "Home", new Vector2(0, 1), new Vector2(110, -58), new Vector2(170, 72), MainScreenStyle.Slate,
            () => ui.hideShowPanelUI(Name + ",Home"), fontSize: 28, icon: MainScreenIcons.Back);
        Label(panel, "Title", "Pick your cast", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(700, 70), 50,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
        Button(panel, "StoreBtn", "Store", new Vector2(1, 1), new Vector2(-110, -58), new Vector2(170, 72), MainScreenStyle.Sun,
            () => ui.hideShowPanelUI(Name + ",Store"), fontSize: 28, icon: MainScreenIcons.Bag);

        var stage = Rect(panel, "Stage", new Vector2(0.5f, 0.5f), new Vector2(0, 40), StageSize);
        Rect(stage, "Floor", new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(StageSize.X - 80, 56))
            .AddComponent(new Image { Color = MainScreenStyle.Blob, CornerRadius = 32, RaycastTarget = false });
        var emptyHint = Label(stage, "EmptyHint", "Your cast will stand here", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(800, 60),
            36, MainScreenStyle.Hint, MainScreenStyle.Bold);
        var lineUp = UiBuilder.Panel(stage, "TopCharacters");
        stage.AddComponent(new EmptyListHint { List = lineUp, Hint = emptyHint.GameObject });
        // Keep this spacing equal to the layout group's below. Four holders at full width take 4 ×
        // 220 + 3 × 24 = 952 of the stage's 1060, but five would need 1196, so a larger cast can't
        // stand at full width.
        lineUp.AddComponent(new FitChildrenWidth
        {
            Spacing = 24, Widest = MainScreenTemplates.LineUpItemSize.X, Tallest = MainScreenTemplates.LineUpItemSize.Y,
        });
        lineUp.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 24, ChildAlignment = TextAnchor.LowerCenter, Padding = new RectPadding(0, 0, 0, MainScreenTemplates.FloorLift),
        });
        // Has to sit on the line-up itself, since CrowdRefresh looks for a ModelView on the direct
        // children of its own object.
        lineUp.AddComponent<CrowdRefresh>();
        ui.topCharecters = lineUp;

        // The popup's frame is the line-up's, raised so that the popup floats over the heads.
        var popupFrame = UiBuilder.Panel(stage, "PopupFrame");
        popupFrame.RectTransform!.AnchoredPosition = new Vector2(0, PopupRaise);
        var popup = Rect(popupFrame, "CharacterPopup", Vector2.Zero, Vector2.Zero, new Vector2(344, 92), new Vector2(0.5f, 0));
        popup.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = 46 });
        Button(popup, "Yes", "Edit", new Vector2(0.5f, 0.5f), new Vector2(-82, 0), new Vector2(156, 66), MainScreenStyle.Mint,
            () => ui.hideShowPanelUI(Name + "," + UIManager.CustomizePanel), fontSize: 26, icon: MainScreenIcons.Edit);
        Button(popup, "No", "Remove", new Vector2(0.5f, 0.5f), new Vector2(82, 0), new Vector2(156, 66), MainScreenStyle.Coral,
            fontSize: 24, icon: MainScreenIcons.Remove);
        MainScreenAnimations.CharacterPopup(popup);
        popup.AddComponent(new ClosesOnPressOutside { Close = ui.setPopupWindowPosHide });
        popup.SetActive(false);
        ui.popupWindow = popup.RectTransform!;

        Label(panel, "Hint", "Tap a character to add it to your video. Tap it on stage to edit or remove it.",
            new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(900, 34), 24, MainScreenStyle.SoftInk);
        var strip = Card(panel, "Strip", new Vector2(0.5f, 0), new Vector2(0, 100), StripSize, radius: 40);
        // The strip's models take the pointer, not the card behind them.
        strip.Find("Face")!.GetComponent<Image>()!.RaycastTarget = false;
        // Keep this container for tiles alone: bottomCharecterClick sends the tile's sibling index
        // to the UIManager, so an extra child in front would shift the choice.
        var roster = UiBuilder.Panel(strip, "BottomCharacters");
        roster.AddComponent(new HorizontalLayoutGroup { Spacing = 12, Padding = RectPadding.All(16), ChildAlignment = TextAnchor.MiddleLeft });
        ui.bottomCharecters = roster;

        ui.shootingBtn = Button(panel, "ShootingBtn", "Shoot", new Vector2(1, 0), new Vector2(-104, 100), new Vector2(160, 150),
            MainScreenStyle.Coral, ui.openVideoShootingScene, fontSize: 34, icon: MainScreenIcons.Play, radius: 44);
        ui.shootingBtn.SetActive(false);
        panel.SetActive(false);
    }
}
