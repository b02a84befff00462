using System.Numerics;
using Kavro.App.MainScreen;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Content.MainScreenWidgets;

namespace Kavro.App.Content;

/// <summary>The "Store" panel, which opens over the current panel; its tabs come with the credits.</summary>
public static class MainScreenStore
{
    public static void Build(GameObject canvas, UIManager ui)
    {
        var panel = UiBuilder.Panel(canvas, UIManager.StorePanel, MainScreenStyle.Dim);
        MainScreenAnimations.Panel(panel, isStore: true);
        var sheet = Card(panel, "Sheet", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1120, 600), radius: 44);
        Label(sheet, "Title", "Store", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(600, 70), 52, MainScreenStyle.Ink, MainScreenStyle.Bold);
        // The tabs sit on the sheet; each shows the Store's child named after it with "Panel" appended.
        Rect(panel, "ScreenHeading", new Vector2(0.5f, 1), new Vector2(0, -205), new Vector2(1000, 70))
            .AddChild("Menus", rect: true).RectTransform!.Stretch();
        Button(sheet, "CloseBtn", "", new Vector2(1, 1), new Vector2(-56, -56), new Vector2(72, 72), MainScreenStyle.Slate,
            () => ui.hideShowPanelUI(UIManager.StorePanel + "," + UIManager.NoPanel), icon: MainScreenIcons.Close);
        ui.waterMarkInput = WatermarkPanel(panel);
        ui.storeObj = panel;
        panel.SetActive(false);
    }

    /// <summary>The watermark tab's panel, shown by its tab; for now it holds the watermark's text field.</summary>
    private static InputField WatermarkPanel(GameObject store)
    {
        var panel = Rect(store, "WatermarkPanel", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1000, 360));
        var field = Card(panel, "WaterMarkInput", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(640, 80), MainScreenStyle.Sky, 24);
        var label = Label(field, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60), 30, MainScreenStyle.Ink,
            alignment: TextAnchor.MiddleLeft);
        var input = field.AddComponent(new InputField { TargetGraphic = field.Find("Face")!.GetComponent<Image>(), TextComponent = label });
        panel.SetActive(false);
        return input;
    }
}
