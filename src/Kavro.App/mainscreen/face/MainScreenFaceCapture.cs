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

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(PhotoEntry, item =>
    {
        item.RectTransform!.SizeDelta = new Vector2(CardSize.X - 120, 56);
        var face = item.AddComponent(new Image { Color = MainScreenStyle.Sky, CornerRadius = 18 });
        Label(item, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardSize.X - 160, 56), 26, MainScreenStyle.Ink,
            alignment: TextAnchor.MiddleLeft);
        item.AddComponent(new Button { TargetGraphic = face });
    });

    public static GameObject Build(GameObject parent, UIManager ui)
    {
        var panel = UiBuilder.Panel(parent, Name, MainScreenStyle.Dim);
        var card = Card(panel, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        Label(card, "Title", "Face photo", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(500, 60), 40, MainScreenStyle.Ink, MainScreenStyle.Bold);
        var message = Label(card, "Message", "", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(CardSize.X - 80, 70), 26, MainScreenStyle.SoftInk);
        var photo = Rect(card, "Photo", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(240, 240)).AddComponent(new RawImage { RaycastTarget = false });
        photo.Rect.SizeDelta = new Vector2(240, 240);
        Button(card, "CloseBtn", "", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(60, 60), MainScreenStyle.Slate, ui.facePopCancel,
            icon: MainScreenIcons.Close, tip: "Close");

        var chooserGo = UiBuilder.Panel(card, "Chooser");
        chooserGo.AddComponent(new Image { Color = MainScreenStyle.Card, CornerRadius = MainScreenStyle.Radius });
        Label(chooserGo, "Title", "Choose a photo", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(500, 60), 36, MainScreenStyle.Ink, MainScreenStyle.Bold);
        var scroll = DefaultControls.ScrollList(chooserGo, "Scroll View", new Vector2(CardSize.X - 80, CardSize.Y - 220), spacing: 8);
        scroll.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -10);
        var empty = Label(chooserGo, "Empty", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardSize.X - 120, 120), 26, MainScreenStyle.SoftInk);
        var chooser = chooserGo.AddComponent(new PhotoChooser { list = scroll.Content!.GameObject, entryTemplate = PhotoEntry, empty = empty });
        Button(chooserGo, "BackBtn", "Back", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, 64), MainScreenStyle.Slate,
            () => chooserGo.SetActive(false), fontSize: 26, icon: MainScreenIcons.Back);

        var capture = panel.AddComponent(new FaceCapture { rawImage = photo, uIManager = ui, message = message, chooser = chooser });
        chooser.chosen = capture.usePhoto;
        Button(card, "ChooseBtn", "Choose a photo", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(300, 72), MainScreenStyle.Sea,
            capture.choosePhoto, fontSize: 26, icon: MainScreenIcons.Film);
        // The chooser draws over the card's buttons.
        chooserGo.Transform.SetAsLastSibling();
        panel.SetActive(false);
        return panel;
    }
}
