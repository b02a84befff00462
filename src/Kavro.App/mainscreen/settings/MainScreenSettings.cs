/*
 * Builds the settings sheet's objects and leaves their values and most of their wiring to
 * SettingsSheet, which finds them by path, so the object names given here must match its path
 * constants. Build makes the popup, the tabs and the pages, then hides the pages after the first
 * and registers the language row template. Page turns row tuples into labelled sliders, and
 * FrameRateLabel changes one slider's handle to carry text. Build has to run before
 * SettingsSheet.Load, which needs the sliders, the frame-rate label and the template.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The settings sheet: page tabs under "Menus" and the pages "Video", "Graphic", "Sound" and
/// "Language" under "EnvirmentSelector", each a scroll list of rows with a label and a "Slider".
/// The director fills and wires them; "Done" closes the sheet and offers to save.
/// </summary>
public static class MainScreenSettings
{
    public const string LanguageTemplate = "UI/Setting/Lang";
    private static readonly Vector2 CardSize = new(900, 620);
    private static readonly Vector2 PageSize = new(820, 330);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// These names serve as tab captions, tab object names and page object names, which lets
    /// ShowPage find a page by its tab's name. A new entry also needs a Page call in Build, as the
    /// loop that hides the later pages expects to find an object for it.
    /// </summary>
    public static readonly string[] Pages = ["Video", "Graphic", "Sound", "Language"];

    public static GameObject Build(GameObject canvas, UIManager ui)
    {
        var sheet = Popup(canvas, "Settings", "Settings", "", "Done", null, CardSize, buttonAction: () =>
        {
            // ui.settings is read at the click, so it can be assigned after Build returns.
            ui.settings.GetComponent<PopupDialogScript>()!.hidePopup();
            ui.showSaveSettingPopup(true);
        });
        var card = sheet.Find("PopupDialog")!;
        Tabs(card);
        var selector = Rect(card, "EnvirmentSelector", Center, new Vector2(0, -44), PageSize);
        Page(selector, "Video",
            ("VideoQuality", "Video quality", 0, 3, true),
            ("AudioQuality", "Audio quality", 0, 2, true),
            ("FPS", "Frame rate", 15, 60, true));
        Page(selector, "Graphic", ("gameQuality", "Graphics quality", 0, 5, true));
        // SettingsSheet passes these values to the mixer unscaled, so the range is in the mixer's
        // own units.
        Page(selector, "Sound",
            ("UIVolume", "Interface sounds", -80, 0, false),
            ("SFXVolume", "Sound effects", -80, 0, false),
            ("MusicVolume", "Music", -80, 0, false));
        var language = Page(selector, "Language");
        // The group sits on the content object because LoadLanguages takes it from there and gives
        // it to the rows it adds.
        language.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        FrameRateLabel(selector.Find("Video/Scroll View/Viewport/Content/FPS/Slider")!);
        foreach (var page in Pages.Skip(1)) selector.Find(page)!.SetActive(false);
        canvas.Engine.Resources.RegisterTemplate(LanguageTemplate, LanguageRow);
        return sheet;
    }

    /// <summary>One pill per page in an exclusive group; the first starts on.</summary>
    private static void Tabs(GameObject card)
    {
        var menus = Rect(card, "Menus", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(820, 60));
        var group = menus.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        for (var i = 0; i < Pages.Length; i++)
        {
            // The offsets are centred for four tabs: (i - 1.5) × 200 gives -300, -100, 100 and
            // 300, which leaves 12 between pills 188 wide. Another number of pages needs another
            // middle than 1.5.
            var tab = Rect(menus, Pages[i], Center, new Vector2((i - 1.5f) * 200, 0), new Vector2(188, 56));
            var off = tab.AddComponent(new Image { Color = MainScreenStyle.Slate, CornerRadius = 28 });
            var on = UiBuilder.Panel(tab, "On").AddComponent(new Image { Color = MainScreenStyle.Primary, CornerRadius = 28, RaycastTarget = false });
            Label(tab, "Text", Pages[i], Center, Vector2.Zero, new Vector2(180, 56), 26, MainScreenStyle.White, MainScreenStyle.Bold);
            var toggle = tab.AddComponent(new Toggle { TargetGraphic = off, Graphic = on });
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
        }
    }

    /// <summary>A page "name" holding "Scroll View/Viewport/Content"; returns the content.</summary>
    private static GameObject Page(GameObject selector, string name, params (string Row, string Label, float Min, float Max, bool Whole)[] rows)
    {
        var page = UiBuilder.Panel(selector, name);
        var list = DefaultControls.ScrollList(page, "Scroll View", PageSize, spacing: 10);
        var content = list.Content!.GameObject;
        foreach (var row in rows)
        {
            var holder = content.AddChild(row.Row, rect: true);
            // Three rows take 3 × 84 + 2 × 10 = 272 of the page's 330; a fourth would make 366 and
            // need scrolling.
            holder.RectTransform!.SizeDelta = new Vector2(PageSize.X - 16, 84);
            holder.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = 22, RaycastTarget = false });
            Label(holder, "Label", row.Label, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(300, 60), 28, MainScreenStyle.Ink,
                alignment: TextAnchor.MiddleLeft);
            var slider = DefaultControls.Slider(holder, "Slider", new Vector2(420, 44), row.Min, row.Max, row.Min);
            slider.WholeNumbers = row.Whole;
            slider.Rect.Place(new Vector2(1, 0.5f), new Vector2(-240, 0), new Vector2(420, 44), Center);
        }
        return content;
    }

    /// <summary>The frame-rate slider carries its value on the handle, under "Handle Slide Area/Handle/Text".</summary>
    private static void FrameRateLabel(GameObject slider)
    {
        var area = UiBuilder.Panel(slider, "Handle Slide Area");
        var handle = slider.Find("Handle")!;
        // The handle keeps its local placement under the new parent rather than its place on
        // screen. The move creates the path by which SettingsSheet finds the label.
        handle.Transform.SetParent(area.Transform, worldPositionStays: false);
        handle.RectTransform!.SizeDelta = new Vector2(96, 44);
        handle.GetComponent<Image>()!.CornerRadius = 22;
        Label(handle, "Text", "", Center, Vector2.Zero, new Vector2(96, 44), 22, MainScreenStyle.Ink, MainScreenStyle.Bold);
    }

    private static void LanguageRow(GameObject row)
    {
        row.RectTransform!.SizeDelta = new Vector2(PageSize.X - 16, 64);
        // Unlike the slider rows' images, this one is not taken out of raycasts, so a press
        // anywhere on the row can reach the Toggle.
        row.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = 20 });
        var box = Rect(row, "Background", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(40, 40));
        var boxImage = box.AddComponent(new Image { Color = DefaultControls.Track, CornerRadius = 20 });
        var mark = UiBuilder.Panel(box, "Checkmark").AddComponent(new Image { Color = MainScreenStyle.Primary, CornerRadius = 20, RaycastTarget = false });
        mark.Rect.Stretch(8);
        Label(row, "Text", "", new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(520, 56), 28, MainScreenStyle.Ink,
            alignment: TextAnchor.MiddleLeft);
        row.AddComponent(new Toggle { TargetGraphic = boxImage, Graphic = mark });
    }
}
