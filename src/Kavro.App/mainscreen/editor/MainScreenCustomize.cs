/*
 * Builds the customisation screen under a canvas and leaves it hidden. Build lays out the top row,
 * the model, a card with one panel per category, the colour picker and the face capture panel, and
 * hands the ones used later to UIManager through its fields. CategoryPanel chooses the controls by
 * the category's name, and List makes the scrolling grids. CustomizeEditor then finds these
 * objects by name and path, adds the clicks and fills the lists, so a renamed child must be
 * renamed there too.
 */
using System.Numerics;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The "CustomizeCharecter" panel: the editor's large model, the category panels (empty lists the
/// editor fills), the save button, the colour picker and the face capture panel.
/// </summary>
public static class MainScreenCustomize
{
    public const string Name = UIManager.CustomizePanel;
    /// <summary>
    /// CategoryPanel derives the list space from this: 620 - 40 = 580 wide and 540 - 84 - 36 = 420
    /// high.
    /// </summary>
    public static readonly Vector2 CardSize = new(620, 540);
    private const float HeadingHeight = 84;
    // A list's viewport sits this far inside its frame, and its tiles this far inside the viewport.
    private const float ListInset = 8;
    /// <summary>
    /// Also part of the first list's height in two-list panels, so a change here keeps one full row
    /// visible there.
    /// </summary>
    private const float ListPadding = 8;
    /// <summary>
    /// CustomizeEditor holds the same six names and attaches the click to "ColorIcon" for each, so
    /// both arrays have to change together.
    /// </summary>
    private static readonly string[] ColourPanels = ["Face", "Hair", "Top", "Bottom", "Beard", "Mustache"];
    /// <summary>
    /// These are the categories for which CustomizeEditor.BuildPanel fills SecondList as well; it
    /// uses that object without a null check.
    /// </summary>
    private static readonly string[] TwoListPanels = ["Hair", "Top", "Bottom"];

    /// <summary>Slider ranges: a child's size up to a tall adult's, the voice from deep to squeaky.</summary>
    public static readonly (float Min, float Max) SizeRange = (0.6f, 1.3f);
    /// <summary>
    /// Both ranges must contain 1, the value each slider is created with.
    /// </summary>
    public static readonly (float Min, float Max) VoiceRange = (0.5f, 2f);

    public static void Build(GameObject canvas, UIManager ui)
    {
        var panel = UiBuilder.Panel(canvas, Name);
        MainScreenAnimations.Panel(panel);

        Button(panel, "BackBtn", "Back", new Vector2(0, 1), new Vector2(110, -58), new Vector2(170, 72), MainScreenStyle.Slate,
            () => ui.hideShowPanelUI(Name + "," + MainScreenChooseCharacter.Name), fontSize: 28, icon: MainScreenIcons.Back);
        Label(panel, "Title", "Make it yours", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(700, 70), 50,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
        // The click only passes the save type to creditShow. The picks themselves have already
        // reached the record through CustomizeEditor.
        Button(panel, "SaveBtn", "Save  5", new Vector2(1, 1), new Vector2(-120, -58), new Vector2(190, 72), MainScreenStyle.Mint,
            () => ui.creditShow(Backend.GameHelper.SaveCharacterType), fontSize: 28, icon: MainScreenIcons.Check);

        var fullSize = new Vector2(450, 580);
        // The pivot is the bottom centre, so when the frame's size changes its lower edge stays
        // 310 units below the panel's middle.
        var holder = Rect(panel, "ModelHolder", new Vector2(0.27f, 0.5f), new Vector2(0, -310), fullSize, new Vector2(0.5f, 0));
        // Scale is a delegate because the saver and the active record can change after this build.
        // It yields null while there is no saver or actPos is past the last record, for example
        // position 0 in an empty list.
        holder.AddComponent(new SizeFrame
        {
            FullSize = fullSize, LargestScale = SizeRange.Max,
            Scale = () => ui.gameSaver is { } saver && saver.actPos < saver.charectors.Count ? saver.getCharector(saver.actPos).scale : null,
        });
        ui.mainCharecterObject = MainScreenTemplates.Body(holder, AutoRotate.EditorModelName, margin: 0.8f);
        ui.mainCharecterObject.AddComponent<AutoRotate>();

        var card = Card(panel, "AssetsCard", new Vector2(0.72f, 0.5f), new Vector2(0, -40), CardSize, radius: 40);
        // Only the editor's category panels live in here: resetting the editor hides all but "Category".
        var assets = UiBuilder.Panel(card, "ChAssets");
        CategoryPanel(assets, "Category");
        // OpenPanel looks a panel up by the item name of the clicked tile, so these names must
        // equal the entries the editor turns into category tiles.
        foreach (var category in (List<string>)CharectorAsset.loadUIAssets()["Category"]) CategoryPanel(assets, category);
        ui.ChAssets = assets;

        var picker = UiBuilder.Panel(panel, "ColorPicker", MainScreenStyle.Dim);
        var pickerHolder = Card(picker, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 460));
        Label(pickerHolder, "Title", "Pick a colour", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(400, 56), 36,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
        var widget = DefaultControls.ColorPicker(pickerHolder, "ColorPicker", 300);
        widget.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -30);
        // Picks arrive here as edits. PointPicker shows a part's present colour through
        // SetColorWithoutNotify so that it does not count as one.
        widget.onValueChanged.AddListener(ui.setCharectorColor);
        Button(pickerHolder, "CloseBtn", "", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(60, 60), MainScreenStyle.Slate,
            icon: MainScreenIcons.Close, tip: "Close");
        picker.SetActive(false);
        ui.colorPickerObj = picker;

        ui.faceCapture = MainScreenFaceCapture.Build(panel, ui);
        panel.AddComponent(new PhotoDrop { uIManager = ui });

        panel.SetActive(false);
    }

    /// <summary>
    /// One child of "ChAssets": its heading with "Back", and by kind the "ColorIcon" button, the
    /// "Slider", and the lists "ScrollView/Viewport/Content" (every panel) and "ScrollView2/Viewport/Content".
    /// </summary>
    private static void CategoryPanel(GameObject assets, string name)
    {
        var panel = UiBuilder.Panel(assets, name);
        var heading = Rect(panel, "AssetHeading", new Vector2(0.5f, 1), new Vector2(0, -HeadingHeight / 2 - 8), new Vector2(CardSize.X - 40, HeadingHeight));
        Label(heading, "Title", CategoryNames.Heading(name), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 60), 36,
            MainScreenStyle.Ink, MainScreenStyle.Bold);
        // No action is given here; CustomizeEditor.BuildPanel finds "AssetHeading/Back" on every
        // panel except "Category" and makes it call ClosePanel.
        if (name != "Category")
            Button(heading, "Back", "", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(64, 64), MainScreenStyle.Slate, icon: MainScreenIcons.Back,
                tip: "Back");
        if (ColourPanels.Contains(name))
            Button(panel, "ColorIcon", "", new Vector2(1, 1), new Vector2(-56, -HeadingHeight / 2 - 8), new Vector2(64, 64), MainScreenStyle.Card,
                icon: HueRing, textColor: MainScreenStyle.White, tip: "Colour");

        // With the present card this is 580 by 420. Lists start 100 below the top (84 + 16) and so
        // end at 520, which leaves 20 free under them.
        var room = new Vector2(CardSize.X - 40, CardSize.Y - HeadingHeight - 36);
        var top = -HeadingHeight - 16;
        switch (name)
        {
            case "Child" or "Voice":
                // Slider panels show no tiles, but CustomizeEditor.BuildPanel reads the
                // ToggleGroup of FirstList on every panel before it looks for items. Without this
                // hidden list that lookup would fail on null.
                List(panel, "ScrollView", new Vector2(0, top), new Vector2(room.X, 1), hidden: true);
                var (min, max) = name == "Child" ? SizeRange : VoiceRange;
                Label(panel, "Low", name == "Child" ? "Small" : "Deep", new Vector2(0.5f, 0.5f), new Vector2(-200, 70), new Vector2(160, 40), 26, MainScreenStyle.SoftInk);
                Label(panel, "High", name == "Child" ? "Tall" : "Squeaky", new Vector2(0.5f, 0.5f), new Vector2(200, 70), new Vector2(160, 40), 26, MainScreenStyle.SoftInk);
                // The 1 is only a starting value: RefreshPanel sets the record's scale or voice
                // when a panel opens. Size moves in 14 steps of 0.05, voice in 15 steps of 0.1.
                DefaultControls.Slider(panel, "Slider", new Vector2(480, 56), min, max, 1f).Step = name == "Child" ? 0.05f : 0.1f;
                if (name == "Voice") TryItButton(panel);
                break;
            case "Face":
                // Taking 100 off the height ends the list at 420 of the card's 540, which leaves
                // 120 for the two buttons at the bottom.
                List(panel, "ScrollView", new Vector2(0, top), room with { Y = room.Y - 100 });
                var hint = Label(panel, "EmptyHint", "No face photos yet. Take one, choose one,\nor drop a photo onto the window.",
                    new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(room.X - 40, 90), 24, MainScreenStyle.Hint, MainScreenStyle.Bold);
                // Must come after List, since the list content it watches is looked up by path
                // here.
                panel.AddComponent(new EmptyListHint { List = panel.Find(UIManager.FirstList)!, Hint = hint.GameObject });
                Button(panel, "CameraBtn", "Take a photo", new Vector2(0.5f, 0), new Vector2(-140, 60), new Vector2(260, 72), MainScreenStyle.Primary,
                    fontSize: 26, icon: MainScreenIcons.Camera);
                Button(panel, "PhotoBtn", "Choose a photo", new Vector2(0.5f, 0), new Vector2(140, 60), new Vector2(260, 72), MainScreenStyle.Sea,
                    fontSize: 26, icon: MainScreenIcons.Film);
                break;
            case var two when TwoListPanels.Contains(two):
                // The models fit one row; the textures with "NoneOfThese" take two.
                var firstHeight = MainScreenEditorTemplates.TileSize.Y + 2 * (ListInset + ListPadding);
                // One tile of 100 plus inset and padding on both sides gives 100 + 2 * (8 + 8) =
                // 132.
                List(panel, "ScrollView", new Vector2(0, top), room with { Y = firstHeight });
                // Starts 16 below the first list, at 248, and is 420 - 132 - 16 = 272 high, so it
                // also ends at 520. Two rows need 100 + 8 + 100 + 32 = 240 and fit.
                List(panel, "ScrollView2", new Vector2(0, top - firstHeight - 16), room with { Y = room.Y - firstHeight - 16 });
                break;
            default:
                List(panel, "ScrollView", new Vector2(0, top), room);
                break;
        }
        // OpenPanel and ClosePanel later swap "Category" with one other panel, which relies on
        // this starting state.
        panel.SetActive(name == "Category");
    }

    /// <summary>"Try it" under the voice slider: the user's own voice, back at the chosen pitch.</summary>
    private static void TryItButton(GameObject panel)
    {
        var button = Button(panel, "TryBtn", VoicePreview.Idle, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(300, 72),
            MainScreenStyle.Primary, fontSize: 26);
        var slider = panel.Find("Slider")!.GetComponent<Slider>()!;
        // Pitch reads the slider when it is called, so a preview follows the slider's present
        // position. The slider must already exist when this method runs.
        var preview = button.AddComponent(new VoicePreview { Label = button.Find("Text")!.GetComponent<Text>()!, Pitch = () => slider.Value });
        button.GetComponent<Button>()!.onClick.AddListener(preview.Try);
    }

    /// <summary>A clipped grid of tiles whose "Viewport/Content" carries the toggle group its entries may join.</summary>
    private static void List(GameObject panel, string name, Vector2 topCentre, Vector2 size, bool hidden = false)
    {
        // The pivot is the top centre, so topCentre is the middle of the upper edge and the height
        // extends downwards.
        var go = Rect(panel, name, new Vector2(0.5f, 1), topCentre, size, new Vector2(0.5f, 1));
        go.AddComponent(new Image { Color = MainScreenStyle.Sky with { A = 0.55f }, CornerRadius = 24 });
        var viewport = UiBuilder.Panel(go, "Viewport");
        viewport.RectTransform!.Stretch(ListInset);
        viewport.AddComponent<Mask>();
        var content = viewport.AddChild("Content", rect: true);
        // Anchored along the viewport's top edge with no extra size, the content is as wide as the
        // viewport. FitContent below sets its height, so added rows grow downwards and can be
        // scrolled to.
        var rect = content.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (new Vector2(0, 1), Vector2.One, new Vector2(0, 1), Vector2.Zero);
        // In a 580 wide list, 580 - 16 - 16 = 548 remains for cells: five tiles of 100 or four
        // category tiles of 124, with gaps of 8.
        content.AddComponent(new GridLayoutGroup
        {
            CellSize = panel.Name == "Category" ? MainScreenEditorTemplates.CategorySize : MainScreenEditorTemplates.TileSize,
            Spacing = new Vector2(8, 8), Padding = RectPadding.All(ListPadding),
            ChildAlignment = TextAnchor.UpperCenter, FitContent = true,
        });
        // Being in the list does not make a toggle exclusive. CustomizeEditor.Report assigns the
        // group, and passes null for "Assets" so that several can be on at once.
        content.AddComponent(new ToggleGroup());
        go.AddComponent(new ScrollRect { Content = rect, Viewport = viewport.RectTransform, Vertical = true, Horizontal = false });
        go.SetActive(!hidden);
    }

    /// <summary>The colour button's face: a ring of every hue.</summary>
    private static Sprite HueRing { get; } = DrawHueRing(96);

    /// <summary>
    /// Runs once, for the static HueRing property, and the sprite is shared by all colour buttons.
    /// </summary>
    private static Sprite DrawHueRing(int side)
    {
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            // Maps the pixel's centre to -1..1 on both axes with y pointing up, while rows are
            // stored from the top.
            var p = new Vector2((x + 0.5f) / side * 2 - 1, 1 - (y + 0.5f) / side * 2);
            var r = p.Length();
            // The ring lies between radius 0.45 and 0.9. Multiplying by side / 2 turns the
            // distance to an edge into pixels, so each edge fades over one pixel: at side 96, r =
            // 0.89 gives 0.01 * 48 = 0.48.
            var coverage = Math.Clamp((0.9f - r) * side / 2, 0, 1) * Math.Clamp((r - 0.45f) * side / 2, 0, 1);
            // Atan2 over a full turn gives -0.5..0.5; adding 1 and taking the remainder moves it
            // into 0..1. Straight down is -0.25 and becomes hue 0.75.
            var c = new HsvColor((MathF.Atan2(p.Y, p.X) / (2 * MathF.PI) + 1) % 1, 0.8f, 1).ToColor();
            var i = (y * side + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R8, c.G8, c.B8, (byte)(coverage * 255));
        }
        return Sprite.FromPixels(rgba, side, side);
    }
}
