/*
 * Builds the landing panel and wires its buttons to the UIManager. Most buttons switch panels by
 * passing a "from,to" pair of names, while the others open the settings or call the manager's
 * share and help actions. Unlike the gallery and the editor, this panel is not deactivated at the
 * end of Build.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Content.MainScreenWidgets;

namespace Kavro.App.Content;

/// <summary>The "Home" panel: the title, the big shoot button and a row of friendly tiles.</summary>
public static class MainScreenHome
{
    public static void Build(GameObject canvas, UIManager ui)
    {
        var home = UiBuilder.Panel(canvas, "Home");
        MainScreenAnimations.Panel(home);
        var center = new Vector2(0.5f, 0.5f);

        Label(home, "Title", "Kavro", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(800, 140), 112,
            MainScreenStyle.Primary, MainScreenStyle.Bold);
        Label(home, "Tagline", "Funny cartoon videos, starring your own crew", new Vector2(0.5f, 1f), new Vector2(0, -196),
            new Vector2(900, 44), 32, MainScreenStyle.SoftInk);

        // The first name must equal this panel's own name, "Home", for the switch to find it.
        Button(home, "ShootBtn", "Make a video", center, new Vector2(0, 34), new Vector2(500, 132), MainScreenStyle.Coral,
            () => ui.hideShowPanelUI("Home,ChooseCharecter"), fontSize: 44, icon: MainScreenIcons.Play);

        (string Name, string Label, Color Color, Sprite Icon, Action Click)[] tiles =
        [
            ("StoreBtn", "Store", MainScreenStyle.Sun, MainScreenIcons.Bag, () => ui.hideShowPanelUI("Home,Store")),
            ("GalleryBtn", "Gallery", MainScreenStyle.Sea, MainScreenIcons.Film, () => ui.hideShowPanelUI("Home,Gallery")),
            ("SettingsBtn", "Settings", MainScreenStyle.Mint, MainScreenIcons.Gear, () => ui.settings.SetActive(true)),
            ("ShareBtn", "Share", MainScreenStyle.Berry, MainScreenIcons.Share, ui.shareApplication),
            ("HelpBtn", "Help", MainScreenStyle.Primary, MainScreenIcons.Help, ui.openHelp),
        ];
        // Subtracting 2 centres exactly five tiles: x runs -392, -196, 0, 196, 392, and 164-wide
        // tiles leave gaps of 32. A different number of tiles needs a different middle index.
        for (var i = 0; i < tiles.Length; i++)
        {
            // Each tile's data sits in one row of the table, so its order there is its order on
            // screen, left to right.
            var t = tiles[i];
            Button(home, t.Name, t.Label, center, new Vector2((i - 2) * 196, -176), new Vector2(164, 164), t.Color, t.Click,
                fontSize: 27, icon: t.Icon, radius: 40);
        }

        // Starts empty; the label is kept in the UIManager so its text can be set later.
        ui.appIdtxt = Label(home, "Version", "", new Vector2(1, 0), new Vector2(-330, 24), new Vector2(620, 30), 20,
            MainScreenStyle.SoftInk, alignment: TextAnchor.MiddleRight);
    }
}
