/*
 * Builds the Home panel and the card template that its place carousel is filled from. Register
 * stores the template under the path EnvironmentSelector instantiates once per place, so it must
 * run before the selector's Build. Build leaves the carousel empty and switched off; the selector
 * fills it and enables it later. The panel must exist before MainScreenInbox and MainScreenRemote
 * build, since both look up "Home" to attach the bell and the banner. Child names such as
 * "Content" and "Image/Text" are lookup paths, so renaming one breaks its lookup.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>The "Home" panel: the title, the big shoot button and a row of friendly tiles.</summary>
public static class MainScreenHome
{
    /// <summary>
    /// Also sizes the carousel's "Content": the selector adds the carousel's spacing to that width
    /// to get the step from card to card, so a wider card spreads the whole row.
    /// </summary>
    public static readonly Vector2 EnvironmentCardSize = new(400, 250);
    /// <summary>The size of the Home's title, in the bold font.</summary>
    public const int TitleSize = 80;

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(EnvironmentSelector.EnvironmentCardTemplate, EnvironmentCard);

    /// <summary>An environment card: its picture with the name on it, a faint "Tex" veil and the "Button" that goes on.</summary>
    private static void EnvironmentCard(GameObject card)
    {
        card.RectTransform!.SizeDelta = EnvironmentCardSize;
        card.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = MainScreenStyle.Radius });
        // 380 by 230, which leaves a rim of 10 on each side of the card. The sprite stays unset
        // until the selector loads the place's picture.
        var picture = Rect(card, "Image", new Vector2(0.5f, 0.5f), Vector2.Zero, EnvironmentCardSize - new Vector2(20, 20));
        picture.AddComponent(new Image { CornerRadius = MainScreenStyle.Radius - 8, RaycastTarget = false });
        Rect(picture, "NameTag", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(220, 46))
            .AddComponent(new Image { Color = MainScreenStyle.Ink with { A = 0.75f }, CornerRadius = 23, RaycastTarget = false });
        Label(picture, "Text", "", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(220, 46), 28, MainScreenStyle.White, MainScreenStyle.Bold);
        UiBuilder.Panel(card, "Tex").AddComponent(new Image { Color = MainScreenStyle.White with { A = 0 }, CornerRadius = MainScreenStyle.Radius, RaycastTarget = false });
        // The carousel shows the button on its current card only.
        Button(card, "Button", "Go", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(150, 60), MainScreenStyle.Mint, fontSize: 28, icon: MainScreenIcons.Play)
            .SetActive(false);
    }

    public static void Build(GameObject canvas, UIManager ui)
    {
        var home = UiBuilder.Panel(canvas, "Home");
        MainScreenAnimations.Panel(home);
        var center = new Vector2(0.5f, 0.5f);

        Label(home, "Title", "Kavro", new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(800, 96), TitleSize,
            MainScreenStyle.Primary, MainScreenStyle.Bold);
        Label(home, "Tagline", "Funny cartoon videos, starring your own crew", new Vector2(0.5f, 1f), new Vector2(0, -122),
            new Vector2(900, 36), 26, MainScreenStyle.SoftInk);

        // The place of the video: a carousel of cards across the whole width.
        var selector = Rect(home, "Enviroment", center, new Vector2(0, 62), new Vector2(1280, 270));
        // Draws nothing, but unlike the decorative images on the cards it does not turn
        // RaycastTarget off, so the pointer can also hit the strip beside a card.
        selector.AddComponent(new Image { Color = new Color(1, 1, 1, 0) });
        var content = Rect(selector, "Content", center, Vector2.Zero, EnvironmentCardSize);
        // Starts disabled because there are no cards yet; EnvironmentSelector.EnableLater switches
        // it on a second after the cards are built.
        selector.AddComponent(new CreateProfile { cartoonWindow = content, Enabled = false });
        ui.Enviroment = selector;

        Button(home, "ShootBtn", "Make a video", center, new Vector2(0, -132), new Vector2(420, 84), MainScreenStyle.Coral,
            () => ui.hideShowPanelUI("Home,ChooseCharecter"), fontSize: 36, icon: MainScreenIcons.Play);

        (string Name, string Label, Color Color, Sprite Icon, Action Click)[] tiles =
        [
            ("StoreBtn", "Store", MainScreenStyle.Sun, MainScreenIcons.Bag, () => ui.hideShowPanelUI("Home,Store")),
            ("GalleryBtn", "Gallery", MainScreenStyle.Sea, MainScreenIcons.Film, () => ui.hideShowPanelUI("Home,Gallery")),
            ("SettingsBtn", "Settings", MainScreenStyle.Mint, MainScreenIcons.Gear, () => ui.settings.SetActive(true)),
            ("ShareBtn", "Share", MainScreenStyle.Berry, MainScreenIcons.Share, ui.shareApplication),
            ("HelpBtn", "Help", MainScreenStyle.Primary, MainScreenIcons.Help, ui.openHelp),
        ];
        // The 2 below is the middle index of five tiles: x runs -300, -150, 0, 150, 300, with gaps
        // of 26 between tiles 124 wide. Another number of tiles needs another middle, or the row
        // sits off centre.
        for (var i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            Button(home, t.Name, t.Label, center, new Vector2((i - 2) * 150, -262), new Vector2(124, 124), t.Color, t.Click,
                fontSize: 22, icon: t.Icon, radius: 32);
        }

        // Left empty here and handed to the UIManager, which holds the label for its text. Centred
        // 330 from the right edge and 620 wide, it ends 20 short of that edge.
        ui.appIdtxt = Label(home, "Version", "", new Vector2(1, 0), new Vector2(-330, 24), new Vector2(620, 30), 20,
            MainScreenStyle.SoftInk, alignment: TextAnchor.MiddleRight);
    }
}
