/*
 * Builds the gallery's panel with a back button, a title and an empty "List" card, then hands it
 * to the UIManager and leaves it hidden.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.SceneGraph;
using static Kavro.App.Content.MainScreenWidgets;

namespace Kavro.App.Content;

/// <summary>The "Gallery" panel; the gallery fills its list.</summary>
public static class MainScreenGallery
{
    public const string Name = "Gallery";

    public static void Build(GameObject canvas, UIManager ui)
    {
        var panel = UiBuilder.Panel(canvas, Name);
        MainScreenAnimations.Panel(panel);
        // Name comes first in the pair because this panel is the one being left; "Home" must match
        // the name MainScreenHome gives its panel.
        Button(panel, "BackBtn", "Home", new Vector2(0, 1), new Vector2(110, -58), new Vector2(170, 72), MainScreenStyle.Slate,
            () => ui.hideShowPanelUI(Name + ",Home"), fontSize: 28, icon: MainScreenIcons.Back);
        Label(panel, "Title", "Your videos", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(700, 70), 50,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
        Card(panel, "List", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1160, 540), radius: 40);
        ui.galleryObj = panel;
        panel.SetActive(false);
    }
}
