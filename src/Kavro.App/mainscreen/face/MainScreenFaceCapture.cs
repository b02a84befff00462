/*
 * Builds the face capture panel's object tree and wires it to the two components that run it,
 * PhotoChooser and FaceCapture. Register stores the chooser's tile template under the path that
 * Build later hands to the chooser, so the template has to be registered before tiles are made
 * from it. Build returns the panel inactive; activating it runs FaceCapture.OnEnable, which hides
 * the chooser and starts the camera. A photo picked in the chooser reaches FaceCapture.usePhoto
 * through the chosen callback.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>
/// The face capture panel over the editor: a card with what the capture says, the last cropped
/// photo, "Choose a photo" and the close button; the chooser's list of photos; the cropper opens over it all.
/// </summary>
public static class MainScreenFaceCapture
{
    public const string Name = "FaceCapture";
    public const string PhotoEntry = "UI/FaceCapture/PhotoEntry";
    private static readonly Vector2 CardSize = new(760, 600);

    /// <summary>
    /// Shared by the tile template and the grid's cells, so a tile and its slot keep the same size.
    /// </summary>
    public static readonly Vector2 TileSize = new(124, 140);

    /// <summary>A chooser tile: the thumbnail "Picture" over the name "Text".</summary>
    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(PhotoEntry, item =>
    {
        item.RectTransform!.SizeDelta = TileSize;
        var face = item.AddComponent(new Image { Color = MainScreenStyle.Sky, CornerRadius = 18 });
        // The picture ignores the pointer, so a press on it reaches the tile's button.
        Rect(item, "Picture", new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(TileSize.X - 16, 92))
            .AddComponent(new RawImage { PreserveAspect = true, RaycastTarget = false });
        Label(item, "Text", "", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(TileSize.X - 10, 30), 18, MainScreenStyle.Ink)
            .GameObject.AddComponent(new LongTextShrink { LongerThan = 14, SmallSize = 14 });
        item.AddComponent(new Button { TargetGraphic = face });
    });

    public static GameObject Build(GameObject parent, UIManager ui)
    {
        var panel = UiBuilder.Panel(parent, Name, MainScreenStyle.Dim);
        var card = Card(panel, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        Label(card, "Title", "Face photo", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(500, 60), 40, MainScreenStyle.Ink, MainScreenStyle.Bold);
        // FaceCapture writes its prompts and failures here.
        var message = Label(card, "Message", "", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(CardSize.X - 80, 70), 26, MainScreenStyle.SoftInk);
        // The 240 square is only the starting size: after a crop, FaceCapture resizes this to
        // ShownSize, so a 300 by 600 crop is shown at 200 by 400.
        var photo = Rect(card, "Photo", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(240, 240)).AddComponent(new RawImage { RaycastTarget = false });
        photo.Rect.SizeDelta = new Vector2(240, 240);
        Button(card, "CloseBtn", "", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(60, 60), MainScreenStyle.Slate, ui.facePopCancel,
            icon: MainScreenIcons.Close, tip: "Close");

        var chooserGo = UiBuilder.Panel(card, "Chooser");
        chooserGo.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = MainScreenStyle.Radius });
        Label(chooserGo, "Title", "Choose a photo", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(500, 56), 34, MainScreenStyle.Ink, MainScreenStyle.Bold);
        // The height is 600 - 196 - 100 = 304: 196 is taken by the title, places and path rows
        // above, 100 by the Back row below.
        var grid = Grid(chooserGo, new Vector2(0, -196), new Vector2(CardSize.X - 60, CardSize.Y - 196 - 100));
        var empty = Label(chooserGo, "Empty", "", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(CardSize.X - 120, 120), 26, MainScreenStyle.SoftInk);
        var path = DefaultControls.InputField(chooserGo, "Path", "A folder or a photo, e.g. ~/Pictures", new Vector2(CardSize.X - 220, 52), 22);
        path.GameObject.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(-70, -158), new Vector2(CardSize.X - 220, 52), new Vector2(0.5f, 0.5f));
        var chooser = chooserGo.AddComponent(new PhotoChooser { list = grid, entryTemplate = PhotoEntry, empty = empty, path = path });
        path.onEndEdit.AddListener(chooser.Open);
        // Shares a row with the path field, which is 540 wide and centred at -70, so it ends at
        // 200; this button is placed at 380 - 95 = 285. Change either width and both offsets need
        // adjusting.
        Button(chooserGo, "OpenBtn", "Open", new Vector2(0.5f, 1), new Vector2(CardSize.X / 2 - 95, -158), new Vector2(130, 52), MainScreenStyle.Primary,
            () => chooser.Open(path.text), fontSize: 24);
        var places = PhotoChooser.Places;
        for (var i = 0; i < places.Count; i++)
        {
            // Copied per turn because the click runs after the loop: a lambda reading places[i]
            // would see i equal to places.Count and go out of range.
            var folder = places[i].Folder;
            // Centres the row for any count, 170 apart: three places sit at -170, 0 and 170, four
            // at -255, -85, 85 and 255.
            Button(chooserGo, places[i].Label, places[i].Label, new Vector2(0.5f, 1), new Vector2((i - (places.Count - 1) / 2f) * 170, -98),
                new Vector2(156, 50), MainScreenStyle.Sea, () => chooser.Show(folder), fontSize: 22);
        }
        // Hides the chooser alone. choosePhoto has already closed the camera, and it starts again
        // only when the panel is next enabled.
        Button(chooserGo, "BackBtn", "Back", new Vector2(0.5f, 0), new Vector2(-230, 52), new Vector2(180, 60), MainScreenStyle.Slate,
            () => chooserGo.SetActive(false), fontSize: 24, icon: MainScreenIcons.Back);
        Label(chooserGo, "DropHint", "or drop a photo onto the window", new Vector2(0.5f, 0), new Vector2(90, 52), new Vector2(440, 40), 22,
            MainScreenStyle.SoftInk);

        var capture = panel.AddComponent(new FaceCapture { rawImage = photo, uIManager = ui, message = message, chooser = chooser });
        // Set afterwards because the two refer to each other: the capture takes the chooser when
        // it is created.
        chooser.chosen = capture.usePhoto;
        Button(card, "ChooseBtn", "Choose a photo", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(300, 72), MainScreenStyle.Sea,
            capture.choosePhoto, fontSize: 26, icon: MainScreenIcons.Film);
        // The chooser draws over the card's buttons.
        chooserGo.Transform.SetAsLastSibling();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A clipped, scrolling grid of tiles under "Viewport/Content".</summary>
    private static GameObject Grid(GameObject parent, Vector2 topCentre, Vector2 size)
    {
        // The pivot is the top centre, so topCentre fixes the upper edge and a larger size extends
        // downwards.
        var go = Rect(parent, "Scroll View", new Vector2(0.5f, 1), topCentre, size, new Vector2(0.5f, 1));
        go.AddComponent(new Image { Color = MainScreenStyle.Sky with { A = 0.55f }, CornerRadius = 24 });
        var viewport = UiBuilder.Panel(go, "Viewport");
        viewport.RectTransform!.Stretch(8);
        viewport.AddComponent<Mask>();
        var content = viewport.AddChild("Content", rect: true);
        // Anchored across the viewport's top edge with no extra width, so the content follows the
        // viewport's width and hangs from its top.
        var rect = content.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (new Vector2(0, 1), Vector2.One, new Vector2(0, 1), Vector2.Zero);
        // Five tiles fit in a row of the 700 wide grid: 5 * 124 + 4 * 8 = 652, while six would
        // need 784.
        content.AddComponent(new GridLayoutGroup
        {
            CellSize = TileSize, Spacing = new Vector2(8, 8), Padding = RectPadding.All(8), ChildAlignment = TextAnchor.UpperCenter, FitContent = true,
        });
        go.AddComponent(new ScrollRect { Content = rect, Viewport = viewport.RectTransform, Vertical = true, Horizontal = false });
        return content;
    }
}
