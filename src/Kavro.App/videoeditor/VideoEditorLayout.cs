/*
 * Builds the whole widget tree of the editor and returns the parts that other classes drive,
 * bundled in EditorViews. Build lays out the screen from the top down, Timeline adds the strip
 * with its marks, and four small methods create the popups on their own parent. Most behaviour is
 * attached later by classes such as ExportDialog, TakeStrip and TitleCardPanel, which also find
 * some children by path, so object names here are part of the contract. Positions are fixed
 * numbers relative to an anchor, and siblings added later lie over earlier ones.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.VideoEditor;

/// <summary>The editor's controls, as the layout built them.</summary>
public sealed record EditorViews(
    GameObject Canvas, GameObject Popups, RawImage Picture, Text PreviewTitle, GameObject PlayButton, Text TimeLabel, Text TrimLabel,
    Text EditLabel, GameObject Landscape, GameObject Portrait, GameObject ExportButton, GameObject Takes, GameObject AddTakeButton,
    InputField TitleInput, GameObject Fonts, GameObject ColourButton, GameObject ColourPicker, Filmstrip Filmstrip, RectTransform Track,
    RectTransform InHandle, RectTransform OutHandle, RectTransform Playhead, RectTransform CutStart, RectTransform CutEnd, Text TakeLabel,
    GameObject TakePicker, GameObject LeaveDialog, GameObject ExportDialog);

/// <summary>
/// Lays out the editor on the reference screen: the preview and its controls on the left, the takes
/// and the title card on the right, the timeline of the selected take along the bottom; its popups above.
/// </summary>
public static class VideoEditorLayout
{
    /// <summary>
    /// Ten cells share the 1180 wide track, 118 each.
    /// </summary>
    public const int FilmstripCells = 10;
    /// <summary>
    /// Sets the picture's size, 640 by 360, and the scale of the title: the export's font size
    /// times this width over the export's landscape width, so that the preview shows the title in
    /// proportion.
    /// </summary>
    private const float PreviewWidth = 640;
    public static readonly Color Screen = Color.FromBytes(34, 24, 48);
    /// <summary>
    /// Offsets from this anchor run right and down, so y is negative. They give an element's
    /// centre: the preview at x 380, 680 wide, spans 40 to 720.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The font names serve three ends: each names its tile, which TitleCardPanel looks up by that
    /// name, fills its tooltip and sets the typeface of its sample. They must therefore be unique
    /// and match the list given to TitleCardPanel.
    /// </summary>
    public static EditorViews Build(GameObject canvas, GameObject popups, IReadOnlyList<string> fonts)
    {
        Button(canvas, "BackBtn", "Back", TopLeft, new Vector2(105, -50), new Vector2(150, 64), MainScreenStyle.Slate, fontSize: 26,
            icon: MainScreenIcons.Back, tip: "Back (Escape)");
        Label(canvas, "Heading", "Edit video", TopLeft, new Vector2(390, -50), new Vector2(360, 60), 40, MainScreenStyle.Ink,
            MainScreenStyle.Bold, TextAnchor.MiddleLeft);
        var landscape = Button(canvas, "LandscapeBtn", "16:9", TopLeft, new Vector2(830, -50), new Vector2(130, 64), MainScreenStyle.Primary,
            fontSize: 28, tip: "Wide, 1280 x 720");
        var portrait = Button(canvas, "PortraitBtn", "9:16", TopLeft, new Vector2(970, -50), new Vector2(130, 64), MainScreenStyle.Slate,
            fontSize: 28, tip: "Tall for phones, 720 x 1280, following the speaker");
        var export = Button(canvas, "ExportBtn", "Export", TopLeft, new Vector2(1145, -50), new Vector2(170, 72), MainScreenStyle.Coral, fontSize: 30);

        var preview = Card(canvas, "Preview", TopLeft, new Vector2(380, -300), new Vector2(680, 390), Screen, 22);
        // The picture leaves a margin of 20 at the sides and 15 above and below within the 680 by
        // 390 card. The aspect is preserved, so a tall video is fitted inside and not stretched.
        var picture = Rect(preview, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PreviewWidth, PreviewWidth * 9 / 16))
            .AddComponent(new RawImage { PreserveAspect = true, RaycastTarget = false });
        // Where and how large the export draws it, at the preview's scale.
        var previewTitle = Label(preview, "Title", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 80),
            VideoExport.TitleFontSize * PreviewWidth / ExportCommand.LandscapeWidth, Color.White);
        // Hidden until TitleCardPanel.ShowAt finds a title to show at the playhead.
        previewTitle.GameObject.SetActive(false);

        var play = Button(canvas, "PlayBtn", "Play", TopLeft, new Vector2(115, -540), new Vector2(150, 64), MainScreenStyle.Primary,
            fontSize: 26, icon: MainScreenIcons.Play, tip: "Play or pause (Space)");
        var time = Label(canvas, "Time", "", TopLeft, new Vector2(300, -540), new Vector2(200, 40), 26, MainScreenStyle.Ink, MainScreenStyle.Bold);
        var trim = Label(canvas, "Trim", "", TopLeft, new Vector2(555, -528), new Vector2(300, 30), 22, MainScreenStyle.SoftInk);
        var edit = Label(canvas, "Whole", "", TopLeft, new Vector2(555, -556), new Vector2(300, 30), 22, MainScreenStyle.SoftInk);

        Label(canvas, "TakesHeading", "Takes", TopLeft, new Vector2(1000, -112), new Vector2(480, 36), 28, MainScreenStyle.Ink,
            MainScreenStyle.Bold, TextAnchor.MiddleLeft);
        // Cards are 150 wide with gaps of 10, so three take 470 of the 480 and a fourth makes the
        // row scroll.
        var takes = DefaultControls.ScrollList(canvas, "Takes", new Vector2(480, 156), vertical: false, spacing: 10);
        takes.GameObject.RectTransform!.Place(TopLeft, new Vector2(1000, -212), new Vector2(480, 156), Centre);
        var addTake = Button(canvas, "AddTakeBtn", "Add a take", TopLeft, new Vector2(1000, -326), new Vector2(480, 56), MainScreenStyle.Primary,
            fontSize: 26, icon: MainScreenIcons.Plus);

        Label(canvas, "TitleHeading", "Title card", TopLeft, new Vector2(1000, -378), new Vector2(480, 36), 28, MainScreenStyle.Ink,
            MainScreenStyle.Bold, TextAnchor.MiddleLeft);
        var titleInput = DefaultControls.InputField(canvas, "TitleInput", "Title over the first 2 s (optional)", new Vector2(480, 54), 24);
        titleInput.GameObject.RectTransform!.Place(TopLeft, new Vector2(1000, -424), new Vector2(480, 54), Centre);
        titleInput.CharacterLimit = 40;
        var fontRow = Rect(canvas, "Fonts", TopLeft, new Vector2(1000, -484), new Vector2(480, 50));
        // Tiles are 73 wide with gaps of 8: six take 478 of the 480, and a seventh would overrun
        // the row.
        fontRow.AddComponent(new HorizontalLayoutGroup { Spacing = 8, ChildAlignment = TextAnchor.MiddleCenter });
        foreach (var font in fonts)
        {
            // The button's own text stays empty, because the sample "Aa" must be drawn in the
            // tile's font and not the button's.
            var tile = Button(fontRow, font, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(73, 50), MainScreenStyle.Slate, radius: 14,
                tip: font);
            Label(tile, "Text", "Aa", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 46), 26, MainScreenStyle.White, font);
        }
        var colour = Button(canvas, "ColourBtn", "Colour", TopLeft, new Vector2(875, -542), new Vector2(230, 50), MainScreenStyle.Primary, fontSize: 24);
        // Not part of EditorViews: TitleCardPanel finds it on the canvas by its name.
        Rect(canvas, "Swatch", TopLeft, new Vector2(1120, -542), new Vector2(240, 40))
            .AddComponent(new Image { Color = Color.White, CornerRadius = 20, RaycastTarget = false });

        var (strip, track, handles, playhead, cuts, takeLabel) = Timeline(canvas);
        // Many neighbours share a type, six RectTransforms in a row among them, so a swapped pair
        // would still compile; keep the record's order. The arguments also run from left to right,
        // which makes the colour picker the lowest popup and the export dialog the highest.
        // takes.Content is passed, not the scroll view, since the cards must become children of
        // the part that scrolls.
        return new EditorViews(canvas, popups, picture, previewTitle, play, time, trim, edit, landscape, portrait, export, takes.Content!.GameObject,
            addTake, titleInput, fontRow, colour, ColourPicker(popups), strip, track, handles.In, handles.Out, playhead, cuts.Start, cuts.End,
            takeLabel, TakePicker(popups), LeaveDialog(popups), ExportDialog(popups));
    }

    private static (Filmstrip, RectTransform, (RectTransform In, RectTransform Out), RectTransform, (RectTransform Start, RectTransform End), Text)
        Timeline(GameObject canvas)
    {
        // From here x counts from the middle of the screen and y upwards from its bottom edge.
        var bottom = new Vector2(0.5f, 0);
        var takeLabel = Label(canvas, "TakeLabel", "", bottom, new Vector2(-300, 136), new Vector2(600, 30), 22, MainScreenStyle.Ink,
            MainScreenStyle.Bold, TextAnchor.MiddleLeft);
        Label(canvas, "KeysHint", "Space plays · arrows step a frame · I / O set the start and end", bottom, new Vector2(300, 136),
            new Vector2(600, 30), 20, MainScreenStyle.SoftInk, alignment: TextAnchor.MiddleRight);
        // Spans 11 to 121 above the bottom edge, so it ends just where the two labels, centred on
        // 136 and 30 high, begin.
        var timeline = Card(canvas, "Timeline", bottom, new Vector2(0, 66), new Vector2(1220, 110), Screen, 16);
        var track = Rect(timeline, "Strip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180, 90));
        // The strip itself takes the pointer: a press moves the playhead there.
        track.AddComponent(new Image { Color = Color.FromBytes(60, 48, 80) });
        // No spacing, so that the cells cover the track without gaps and a place on the track
        // matches a place in the pictures.
        track.AddComponent(new HorizontalLayoutGroup { Spacing = 0, ExpandCross = true, ChildAlignment = TextAnchor.MiddleLeft });
        var cells = Enumerable.Range(0, FilmstripCells).Select(i =>
        {
            var cell = track.AddChild("Cell" + i, rect: true);
            // The float literal keeps the fraction if the cell count does not divide 1180 evenly;
            // whole-number division would leave a gap at the right.
            cell.RectTransform!.SizeDelta = new Vector2(1180f / FilmstripCells, 90);
            // Clear, so that a cell without a picture shows the track's colour, and no raycast
            // target, so that a press reaches the track behind it.
            return cell.AddComponent(new RawImage { Color = Color.Clear, RaycastTarget = false });
        }).ToList();
        var strip = timeline.AddComponent(new Filmstrip { Cells = cells });
        // Over the strip and the same size: the parts cut away, dimmed, then the handles and the playhead.
        var marks = Rect(timeline, "Marks", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180, 90));
        // The cuts hang under Marks and not under the track, whose layout group would line them up
        // as further cells. At an alpha of 170 of 255 the pictures still show through, and presses
        // pass on to the track.
        RectTransform Cut(string name)
        {
            var cut = UiBuilder.Panel(marks, name);
            cut.AddComponent(new Image { Color = Color.FromBytes(20, 12, 30, 170), RaycastTarget = false });
            return cut.RectTransform!;
        }
        // Made before the markers, so that the handles and then the playhead are drawn over the
        // dimmed parts.
        var cuts = (Cut("CutStart"), Cut("CutEnd"));
        // Anchored to the left edge at half height, so a marker's x runs from 0 to 1180 along the
        // track. The radius is half the shorter side, 11 for a 22 by 118 handle, which rounds its
        // ends fully.
        RectTransform Marker(string name, Vector2 size, Color colour, bool raycast)
        {
            var go = Rect(marks, name, new Vector2(0, 0.5f), Vector2.Zero, size);
            go.AddComponent(new Image { Color = colour, CornerRadius = Math.Min(size.X, size.Y) / 2, RaycastTarget = raycast });
            return go.RectTransform!;
        }
        // Only the handles take the pointer. Being 118 high on a 90 high strip, they stand out by
        // 14 above and below; the playhead lets a press through to the strip.
        var handles = (Marker("InHandle", new Vector2(22, 118), MainScreenStyle.Sun, true), Marker("OutHandle", new Vector2(22, 118), MainScreenStyle.Sun, true));
        var playhead = Marker("Playhead", new Vector2(5, 126), MainScreenStyle.Coral, false);
        return (strip, track.RectTransform!, handles, playhead, cuts, takeLabel);
    }

    /// <summary>
    /// TitleCardPanel reaches the picker and its close button through "Holder/ColorPicker" and
    /// "Holder/CloseBtn", and opens the panel, which starts hidden.
    /// </summary>
    private static GameObject ColourPicker(GameObject popups)
    {
        var picker = UiBuilder.Panel(popups, "TitleColourPicker", MainScreenStyle.Dim);
        var holder = Card(picker, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 480));
        DefaultControls.ColorPicker(holder, "ColorPicker", 320);
        Button(holder, "CloseBtn", "", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(60, 60), MainScreenStyle.Slate,
            icon: MainScreenIcons.Close, tip: "Close");
        picker.SetActive(false);
        return picker;
    }

    private static GameObject TakePicker(GameObject popups)
    {
        var root = Popup(popups, "TakePicker", "Add a take", "Pick a video to put after the others.", "Close", null, new Vector2(900, 520));
        root.Find("PopupDialog/TopView/Message")!.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -78), new Vector2(820, 36), Centre);
        // TakeStrip fills this list through the path "PopupDialog/List/Viewport/Content", so its
        // name must stay. Its items are 240 wide with gaps of 14: three take 748 of the 820, and a
        // fourth makes it scroll.
        var list = DefaultControls.ScrollList(root.Find("PopupDialog")!, "List", new Vector2(820, 230), vertical: false, spacing: 14);
        list.GameObject.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(820, 230));
        return root;
    }

    private static GameObject LeaveDialog(GameObject popups) =>
        Popup(popups, "LeaveDialog", "Leave the editor?", "Your changes are not exported yet and will be lost.", "Stay", "Leave");

    private static GameObject ExportDialog(GameObject popups)
    {
        // The button's action is empty on purpose: ExportDialog.CancelOrClose, added in its Wire,
        // decides whether a press cancels or closes, so the popup can stay up while a cancelled
        // export ends.
        var root = Popup(popups, "ExportDialog", "Exporting", "", "Cancel", null, new Vector2(700, 400), buttonAction: () => { });
        var card = root.Find("PopupDialog")!;
        var bar = Card(card, "Progress", new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(560, 28), MainScreenStyle.Sky, 14);
        var fill = UiBuilder.Panel(bar, "Fill");
        fill.AddComponent(new Image { Color = MainScreenStyle.Mint, CornerRadius = 14, RaycastTarget = false });
        // The right anchor is the progress: 0 is an empty bar, and ExportDialog.Show moves it, so
        // 0.25 fills 140 of the 560.
        fill.RectTransform!.AnchorMax = new Vector2(0, 1);
        return root;
    }
}
