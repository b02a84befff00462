/*
 * Builds the Store panel under the main canvas and, inside it, the watermark tab with its colour
 * picker window. Build makes the sheet, heading and close button, then hands the panel to
 * WatermarkPanel, which adds its two parts as children of the Store. Created objects that other
 * code needs are stored in fields of the UIManager. The store, the tab and the picker are switched
 * off once built, so nothing shows until other code activates them.
 */
using System.Numerics;
using Kavro.App.Backend;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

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
            () => ui.hideShowPanelUI(UIManager.StorePanel + "," + UIManager.NoPanel), icon: MainScreenIcons.Close, tip: "Close");
        // MainScreenEarning.Build parents its panel and wheel to this field, so it must be set
        // before that method runs.
        ui.storeObj = panel;
        WatermarkPanel(panel, ui);
        panel.SetActive(false);
    }

    /// <summary>
    /// The watermark tab: a preview in the chosen font and colour, the text field, one tile per
    /// font, the colour button and the pay button.
    /// </summary>
    private static void WatermarkPanel(GameObject store, UIManager ui)
    {
        var panel = Rect(store, "WatermarkPanel", new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1000, 420));
        var preview = Card(panel, "Preview", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(640, 90), MainScreenStyle.Ink, 24);
        ui.waterMarkText = Label(preview, "WaterMarkText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80), 44,
            MainScreenStyle.White);

        var field = Card(panel, "WaterMarkInput", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(640, 70), MainScreenStyle.Sky, 24);
        var label = Label(field, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 56), 28, MainScreenStyle.Ink,
            alignment: TextAnchor.MiddleLeft);
        // The field needs the card's "Face" child for its target graphic; without that child the
        // lookup throws.
        ui.waterMarkInput = field.AddComponent(new InputField { TargetGraphic = field.Find("Face")!.GetComponent<Image>(), TextComponent = label });

        // Each level fills the row, so the six tiles sit centred on the sheet.
        var content = Rect(panel, "Panel", new Vector2(0.5f, 1), new Vector2(0, -245), new Vector2(960, 70));
        // Each pass nests one level deeper, so content ends as the innermost object, which
        // receives the layout group and the tiles.
        foreach (var level in new[] { "Scroll View", "Viewport", "Content" })
        {
            content = content.AddChild(level, rect: true);
            content.RectTransform!.Stretch();
        }
        content.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ChildAlignment = TextAnchor.MiddleCenter });
        // Six tiles of 150 with five gaps of 10 take 950 of the row's 960; a seventh would
        // overflow it. Each click handler captures its own font.
        foreach (var font in UIManager.WatermarkFonts)
        {
            var tile = Button(content, font, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 64), MainScreenStyle.Slate,
                () => ui.chooseWatermarkFont(font), radius: 18);
            Label(tile, "Text", "Kavro", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 56), 28, MainScreenStyle.White, font);
        }

        // No click action is given here; WatermarkEditor.Wire adds the one that opens the picker
        // to its toggler.
        ui.colorPickerToggler = Button(panel, "ColorBtn", "Colour", new Vector2(0.5f, 0), new Vector2(-170, 50), new Vector2(260, 72),
            MainScreenStyle.Primary, fontSize: 28);
        // The 50 is only caption text; changing it does not change what creditShow charges.
        Button(panel, "BuyBtn", "Use it  -50", new Vector2(0.5f, 0), new Vector2(170, 50), new Vector2(260, 72), MainScreenStyle.Coral,
            () => ui.creditShow(GameHelper.WatermarkType), 28);

        // A child of the store, not of the tab, so it covers the whole panel. WatermarkEditor
        // finds "Holder/ColorPicker" and "Holder/CloseBtn" by path, so these names must stay.
        var picker = UiBuilder.Panel(store, "WatermarkColorPicker", MainScreenStyle.Dim);
        var holder = Card(picker, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 480));
        DefaultControls.ColorPicker(holder, "ColorPicker", 320);
        Button(holder, "CloseBtn", "", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(60, 60), MainScreenStyle.Slate,
            icon: MainScreenIcons.Close, tip: "Close");
        picker.SetActive(false);
        ui.watermarkColorPicker = picker;
        panel.SetActive(false);
    }
}
