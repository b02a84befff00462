/*
 * Keeps the row of take cards in step with the edit session and fills the picker that adds further
 * videos. Wire subscribes Refresh to session.Changed; the cards' buttons change nothing here but
 * call the session, whose event brings the new state back. Refresh rebuilds the cards only when
 * the paths, their order or the selection differ from what is shown, and otherwise rewrites the
 * lengths. OpenPicker builds its list anew each time and hands the picked path to the add
 * callback. Both lists take their pictures from one cache.
 */
using System.Globalization;
using System.Numerics;
using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.VideoEditor;

/// <summary>
/// The takes of the edit as a row of cards: pressing one selects it, its buttons move it earlier or
/// later or take it out. "Add a take" lists the gallery's other videos to put after them.
/// </summary>
public sealed class TakeStrip(EditorViews views, EditSession session, Action<string> add)
{
    /// <summary>
    /// By video path. A null is kept too, so a video without a picture is not looked for on disk
    /// again.
    /// </summary>
    private readonly Dictionary<string, Texture?> pictures = [];
    private string shown = "";

    private GameObject PickerList => views.TakePicker.Find("PopupDialog/List/Viewport/Content")!;

    public void Wire()
    {
        views.AddTakeButton.GetComponent<Button>()!.onClick.AddListener(OpenPicker);
        session.Changed += Refresh;
    }

    /// <summary>The cards again when the takes or the choice changed, else only their lengths.</summary>
    private void Refresh()
    {
        // Two takes a.mp4 and b.mp4 with the second selected give "a.mp4|b.mp4#1". The text always
        // holds a "#", so it never equals the empty start value and the first Refresh builds the
        // cards.
        var now = string.Join("|", session.Takes.Select(t => t.Path)) + "#" + session.SelectedIndex;
        if (now != shown) Rebuild();
        shown = now;
        // Child i must be the card of take i, which holds because Rebuild adds them in order. A
        // kept length of 3.26 s on the first card reads "Take 1: 3.3 s".
        for (var i = 0; i < session.Takes.Count; i++)
            views.Takes.Transform.GetChild(i).GameObject.Find("Length")!.GetComponent<Text>()!.text =
                $"Take {i + 1}: {session.Takes[i].Kept.ToString("0.0", CultureInfo.InvariantCulture)} s";
    }

    /// <summary>
    /// Leaves each "Length" label empty, as Refresh fills them right after.
    /// </summary>
    private void Rebuild()
    {
        var engine = views.Canvas.Engine;
        // Destroyed at once, so that the old cards are gone before Refresh counts children by
        // index; the array copy lets the children change during the loop.
        foreach (var child in views.Takes.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        for (var i = 0; i < session.Takes.Count; i++)
        {
            // The handlers below need their own copy: a for loop's variable is shared, and by the
            // time of a press it would equal the number of takes.
            var index = i;
            var take = session.Takes[i];
            var selected = i == session.SelectedIndex;
            var card = Card(views.Takes, "Take" + i, Vector2.Zero, Vector2.Zero, new Vector2(150, 140),
                selected ? MainScreenStyle.Primary : MainScreenStyle.Card, 16);
            card.AddComponent(new Button { TargetGraphic = card.Find("Face")!.GetComponent<Image>() }).onClick.AddListener(() => session.Select(index));
            Rect(card, "Picture", new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(136, 66))
                .AddComponent(new RawImage { Texture = PictureOf(take.Path), PreserveAspect = true, RaycastTarget = false });
            Label(card, "Length", "", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(140, 24), 20,
                selected ? MainScreenStyle.White : MainScreenStyle.Ink, MainScreenStyle.Bold);
            Button(card, "EarlierBtn", "", new Vector2(0.5f, 0), new Vector2(-42, 20), new Vector2(32, 32), MainScreenStyle.Slate,
                () => session.Move(index, -1), icon: MainScreenIcons.Back, tip: "Earlier");
            Button(card, "LaterBtn", "", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(32, 32), MainScreenStyle.Slate,
                () => session.Move(index, 1), icon: MainScreenIcons.Forward, tip: "Later");
            Button(card, "RemoveBtn", "", new Vector2(0.5f, 0), new Vector2(42, 20), new Vector2(32, 32), MainScreenStyle.Coral,
                () => session.Remove(index), icon: MainScreenIcons.Remove, tip: "Remove this take");
        }
    }

    /// <summary>The gallery's picture of a take, when it has one.</summary>
    private Texture? PictureOf(string video)
    {
        if (pictures.TryGetValue(video, out var known)) return known;
        // The picture shares the video's base name: a.mp4 has a.png in the image folder.
        var picture = Path.Combine(Utilty.getImagePath(), Path.GetFileNameWithoutExtension(video) + ".png");
        return pictures[video] = File.Exists(picture) ? Texture.FromFile(picture) : null;
    }

    /// <summary>The gallery's saved videos not in the edit yet, newest first; picking one adds it.</summary>
    private void OpenPicker()
    {
        var engine = views.Canvas.Engine;
        var list = PickerList;
        foreach (var child in list.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        // Full paths, so that one file written in two ways, relative and absolute, still counts as
        // already in the edit.
        var inEdit = session.Takes.Select(t => Path.GetFullPath(t.Path)).ToHashSet();
        var others = GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath())
            .Where(f => f.Video != null && !inEdit.Contains(Path.GetFullPath(f.Video))).ToList();
        for (var i = 0; i < others.Count; i++)
        {
            var video = others[i].Video!;
            var item = Button(list, "Video" + i, "", Vector2.Zero, Vector2.Zero, new Vector2(240, 200), MainScreenStyle.Card,
                () =>
                {
                    // The picker is closed before the callback runs, so whatever add shows does
                    // not start beneath it.
                    views.TakePicker.GetComponent<PopupDialogScript>()!.hidePopup();
                    add(video);
                }, radius: 18, textColor: MainScreenStyle.Ink);
            Rect(item, "Picture", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(220, 124))
                .AddComponent(new RawImage { Texture = PictureOf(video), PreserveAspect = true, RaycastTarget = false });
            Label(item, "Name", others[i].BaseName, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(230, 30), 18, MainScreenStyle.SoftInk);
        }
        // The picker opens even with nothing to offer, and then this line says why the list is
        // empty.
        views.TakePicker.Find("PopupDialog/TopView/Message")!.GetComponent<Text>()!.text =
            others.Count > 0 ? "Pick a video to put after the others." : "The gallery has no other video yet.";
        views.TakePicker.SetActive(true);
    }
}
