/*
 * Builds the gallery's objects but none of its behaviour. Register stores the recipe for one
 * carousel item, which VideoGallery instantiates for each listed file, so it has to run before the
 * first listing. Build creates the panel once, hidden, and hands it to the UIManager. VideoGallery
 * then finds the children by path, fills the carousel and attaches most click handlers, so object
 * names and nesting here must match its path constants.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>The "Gallery" panel: a carousel of the saved videos, the empty notice and the four buttons; and its item template.</summary>
public static class MainScreenGallery
{
    public const string Name = "Gallery";
    /// <summary>
    /// Also the size of the carousel's content container, so one item fills one page; the picture,
    /// label and ribbon widths derive from it.
    /// </summary>
    public static readonly Vector2 ItemSize = new(560, 380);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(VideoGallery.GalleryItemTemplate, Item);

    public static void Build(GameObject canvas, UIManager ui)
    {
        var panel = UiBuilder.Panel(canvas, Name);
        MainScreenAnimations.Panel(panel);
        Button(panel, "BackBtn", "Home", new Vector2(0, 1), new Vector2(110, -58), new Vector2(170, 72), MainScreenStyle.Slate,
            () => ui.hideShowPanelUI(Name + ",Home"), fontSize: 28, icon: MainScreenIcons.Back);
        Label(panel, "Title", "Your videos", new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(700, 70), 50,
            MainScreenStyle.Ink, MainScreenStyle.Bold);

        // The whole strip takes the finger; the items stand in a page-wide container at its centre.
        var selector = Rect(panel, UIManager.GallerySelectorPath, Center, new Vector2(0, 20), new Vector2(1280, 420));
        selector.AddComponent(new Image { Color = new Color(1, 1, 1, 0) });
        var content = Rect(selector, "Content", Center, Vector2.Zero, ItemSize);
        // Starts disabled: VideoGallery enables it once there are items, and takes an already
        // enabled carousel as the sign that it must restart from the new ones.
        selector.AddComponent(new CreateGallery { cartoonWindow = content, Enabled = false });

        Label(panel, UIManager.NoVideoPath, "No videos yet. Record one in the scene and save it to the gallery.", Center,
            new Vector2(0, 20), new Vector2(900, 80), 34, MainScreenStyle.SoftInk).GameObject.SetActive(false);

        var menus = Rect(panel, "BottomMenus", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(900, 90));
        (string Name, string Label, Color Color, Sprite Icon)[] buttons =
        [
            ("PlayIcon", "Save", MainScreenStyle.Mint, MainScreenIcons.Film),
            ("ShareIcon", "Share", MainScreenStyle.Sea, MainScreenIcons.Share),
            ("EditIcon", "Edit", MainScreenStyle.Berry, MainScreenIcons.Edit),
            ("DeleteIcon", "Delete", MainScreenStyle.Coral, MainScreenIcons.Remove),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Centres fall at -322.5, -107.5, 107.5 and 322.5, leaving 20 between buttons 195
            // wide; 1.5 is the middle index of four, so another count needs another value. Clicks
            // are wired later by name, and "PlayIcon" is the one VideoGallery uses for saving.
            Button(menus, b.Name, b.Label, Center, new Vector2((i - 1.5f) * 215, 0), new Vector2(195, 76), b.Color, fontSize: 28, icon: b.Icon);
        }
        var undoBar = Card(panel, VideoGallery.UndoBarPath, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(620, 72), MainScreenStyle.Ink, radius: 36);
        Label(undoBar, "Text", "", new Vector2(0, 0.5f), new Vector2(210, 0), new Vector2(380, 60), 26, MainScreenStyle.White);
        // Added before the button, whose click needs this instance; it looks up the "Text" label
        // on its own object.
        var undo = undoBar.AddComponent<UndoDelete>();
        Button(undoBar, UndoDelete.UndoButtonPath, "Undo", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(170, 56), MainScreenStyle.Sun,
            undo.Undo, fontSize: 26);
        // UndoDelete shows the bar when a delete is offered and hides it when that ends.
        undoBar.SetActive(false);
        ui.galleryObj = panel;
        panel.SetActive(false);
    }

    /// <summary>A gallery item: the thumbnail with its file name, a faint "Tex" veil and the play button.</summary>
    private static void Item(GameObject item)
    {
        item.RectTransform!.SizeDelta = ItemSize;
        item.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = MainScreenStyle.Radius });
        // Taking 68 off the height and shifting up by 18 leaves 16 above the picture and 52 below,
        // where the file name goes.
        var picture = Rect(item, "Image", Center, new Vector2(0, 18), ItemSize - new Vector2(32, 68));
        picture.AddComponent(new RawImage { PreserveAspect = true, RaycastTarget = false });
        // More than display: VideoGallery reads this text back on selection and cuts it at the
        // first dot, so "clip.png" selects "clip".
        Label(picture, "Text", "", new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(ItemSize.X - 40, 34), 24, MainScreenStyle.SoftInk);
        Label(picture, UIManager.BrokenChild, "This video is damaged", Center, Vector2.Zero, new Vector2(480, 60), 30,
            MainScreenStyle.Coral, MainScreenStyle.Bold).GameObject.SetActive(false);
        var unsaved = Card(item, VideoGallery.UnsavedChild, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(ItemSize.X - 40, 48), MainScreenStyle.Coral, radius: 24);
        unsaved.Find("Face")!.GetComponent<Image>()!.RaycastTarget = false;
        Label(unsaved, "Text", VideoGallery.UnsavedText, Center, Vector2.Zero, new Vector2(ItemSize.X - 60, 44), 24, MainScreenStyle.White, MainScreenStyle.Bold);
        // Switched per item when the list is built, on only for unsaved takes.
        unsaved.SetActive(false);
        UiBuilder.Panel(item, "Tex").AddComponent(new Image { Color = MainScreenStyle.White with { A = 0 }, CornerRadius = MainScreenStyle.Radius, RaycastTarget = false });
        // Raised by 18 like the picture, to sit at its middle. VideoGallery adds the click, which
        // plays the carousel's selected video.
        Button(item, "Button", "", Center, new Vector2(0, 18), new Vector2(120, 120), MainScreenStyle.Primary, icon: MainScreenIcons.Play,
            tip: "Play");
    }
}
