/*
 * Builds the character editor's panel under the canvas and leaves it hidden. Build places the
 * model on the left and the card for category panels on the right, then adds the colour picker. It
 * stores the model, the category container and the picker in the UIManager, which is how other
 * code reaches them.
 */
using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Content.MainScreenWidgets;

namespace Kavro.App.Content;

/// <summary>
/// The "CustomizeCharecter" panel: the editor's large model, the container of the category panels
/// and the colour picker; the editor fills them.
/// </summary>
public static class MainScreenCustomize
{
    public const string Name = UIManager.CustomizePanel;

    public static void Build(GameObject canvas, UIManager ui)
    {
        var panel = UiBuilder.Panel(canvas, Name);
        MainScreenAnimations.Panel(panel);

        // The argument is a comma-separated pair: the panel to leave, then the one to open.
        Button(panel, "BackBtn", "Back", new Vector2(0, 1), new Vector2(110, -58), new Vector2(170, 72), MainScreenStyle.Slate,
            () => ui.hideShowPanelUI(Name + "," + MainScreenChooseCharecter.Name), fontSize: 28, icon: MainScreenIcons.Back);
        Label(panel, "Title", "Make it yours", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(700, 70), 50,
            MainScreenStyle.Ink, MainScreenStyle.Bold);

        var holder = Rect(panel, "ModelHolder", new Vector2(0.27f, 0.5f), new Vector2(0, -40), new Vector2(420, 520));
        ui.mainCharecterObject = MainScreenTemplates.Body(holder, AutoRotate.EditorModelName, margin: 0.8f);
        ui.mainCharecterObject.AddComponent<AutoRotate>();

        var card = Card(panel, "AssetsCard", new Vector2(0.72f, 0.5f), new Vector2(0, -40), new Vector2(620, 520), radius: 40);
        // Only the editor's category panels live in here: resetting the editor hides all but "Category".
        var assets = UiBuilder.Panel(card, "ChAssets");
        UiBuilder.Panel(assets, "Category");
        ui.ChAssets = assets;

        var picker = UiBuilder.Panel(panel, "ColorPicker", MainScreenStyle.Dim);
        var pickerHolder = Card(picker, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 440));
        UiBuilder.Panel(pickerHolder, "ColorPicker");
        Button(pickerHolder, "CloseBtn", "", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(60, 60), MainScreenStyle.Slate,
            icon: MainScreenIcons.Close);
        // The picker has its own inactive state besides the panel's, so opening the panel does not
        // bring it up.
        picker.SetActive(false);
        // Two objects here are named "ColorPicker"; this keeps the outer one, with the dimmed
        // backdrop, so toggling it covers the holder and close button too.
        ui.colorPickerObj = picker;
        panel.SetActive(false);
    }
}
