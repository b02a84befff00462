using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// The gallery: the saved videos as a carousel of thumbnails, newest first, after the takes that were
/// not saved; the selected video can be played, saved to the user's videos, shared, handed to an
/// editor or deleted with its thumbnail, with 5 seconds to undo. An unsaved take can be played,
/// saved to the gallery by the paid save (<c>paySave</c> takes what to do once it is paid) or deleted.
/// </summary>
public sealed class VideoGallery(GameObject panel, VideoPlayerScript player, SharePanel sharePanel, MessageDialog messages, Notice notice,
    Action<Action> paySave, Component owner)
{
    public const string GalleryItemTemplate = "UI/Gallery/VideoHolder";
    public const string GallerySelectorPath = "EnvirmentSelector";
    public const string GalleryContentPath = "EnvirmentSelector/Content";
    public const string NoVideoPath = "NoVideo";
    public const string SaveIconPath = "BottomMenus/PlayIcon";
    public const string ShareIconPath = "BottomMenus/ShareIcon";
    public const string EditIconPath = "BottomMenus/EditIcon";
    public const string DeleteIconPath = "BottomMenus/DeleteIcon";
    public const string ItemLabelPath = "Image/Text";
    /// <summary>Child of an item's picture shown when its thumbnail is missing or is no picture.</summary>
    public const string BrokenChild = "Broken";
    public const string SavedTitle = "Saved";
    public const string NotSavedMessage = "The video could not be saved to your Videos folder.";
    /// <summary>Child of an item shown on a take that is not saved to the gallery yet.</summary>
    public const string UnsavedChild = "Unsaved";
    public const string UnsavedText = "Unsaved take: Save keeps it for 5 credits";
    public const string SaveFirstNotice = "Save this take to the gallery first (5 credits).";
    public const string TakeSavedNotice = "Saved to the gallery for 5 credits.";
    public const string UndoBarPath = "UndoBar";
    public const string DeletedText = "Video deleted.";

    private readonly Engine engine = panel.Engine;
    private SliderModel? gallerySelectModel;
    private string? currentVideoFile;
    private Dictionary<string, GalleryFile> files = [];
    // The deleted item waiting out its undo time: it is not listed again meanwhile.
    private string? deleting;

    /// <summary>The selected item's base name, none after a delete until the carousel reports again.</summary>
    public string? CurrentVideoFile => currentVideoFile;

    private GameObject GalleryContent => panel.Find(GalleryContentPath)!;
    private CreateGallery GalleryCarousel => panel.Find(GallerySelectorPath)!.GetComponent<CreateGallery>()!;
    private UndoDelete UndoBar => panel.Find(UndoBarPath)!.GetComponent<UndoDelete>()!;
    private GalleryFile? Selected => currentVideoFile != null ? files.GetValueOrDefault(currentVideoFile) : null;

    /// <summary>Builds the carousel from the media folders and wires the buttons of the selected video.</summary>
    public void Build()
    {
        var content = GalleryContent;
        var carousel = GalleryCarousel;
        // Built before (an undo, a take saved): the running carousel starts over from the new items.
        var restart = carousel.Enabled;
        var items = GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath(), UnsavedTakes.Folder).Where(f => f.BaseName != deleting).ToList();
        files = items.ToDictionary(f => f.BaseName, StringComparer.Ordinal);
        foreach (var child in content.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        foreach (var file in items)
        {
            var item = engine.Resources.Instantiate(GalleryItemTemplate, content.Transform, rect: true);
            item.Find(ItemLabelPath)!.GetComponent<Text>()!.text = file.ThumbnailName;
            item.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(PlaySelected);
            item.Find(UnsavedChild)!.SetActive(file.Unsaved);
            var image = item.Find("Image")!.GetComponent<RawImage>()!;
            if (file.Thumbnail is { } thumbnail) owner.StartCoroutine(LoadImage(image, thumbnail));
            else ShowBroken(image);
        }
        if (items.Count > 0)
        {
            carousel.m_MyEvent ??= new UiEvent<SliderModel>();
            carousel.m_MyEvent.RemoveListener(OnSelected);
            carousel.m_MyEvent.AddListener(OnSelected);
            carousel.Enabled = true;
            if (restart)
            {
                carousel.removeItem(0);
                carousel.triggerEvent();
            }
        }
        WireButtons();
        panel.Find(NoVideoPath)!.SetActive(content.Transform.ChildCount == 0);
    }

    private void WireButtons()
    {
        OnClick(panel, SaveIconPath, SaveSelected);
        OnClick(panel, ShareIconPath, () => ShareSelected(Utilty.ShareText));
        OnClick(panel, EditIconPath, () => ShareSelected(Utilty.EditText, edit: true));
        OnClick(panel, DeleteIconPath, DeleteSelected);
    }

    /// <summary>The carousel's selection: the item's label without its ending names the video.</summary>
    public void OnSelected(SliderModel item)
    {
        if (item.obj is not { } obj || obj.GameObject.IsDestroyed) return;
        gallerySelectModel = item;
        var label = obj.GameObject.Find(ItemLabelPath)!.GetComponent<Text>()!.text;
        var dot = label.IndexOf('.');
        currentVideoFile = dot < 0 ? label : label[..dot];
    }

    public void PlaySelected()
    {
        if (currentVideoFile == null) return;
        player.GameObject.SetActive(true);
        // The video where it was found, in a subfolder or among the unsaved takes.
        if (Selected?.Video is { } video) player.playVideoPlayerSoothing(video);
        else player.playVideoPlayer(currentVideoFile);
    }

    /// <summary>Shows the picture file in <paramref name="rawImage"/>, or marks it broken when it cannot be read.</summary>
    public static IEnumerator<object?> LoadImage(RawImage rawImage, string fileName)
    {
        var log = rawImage.Engine.Log;
        var texture = new Texture(130, 130) { Name = Path.GetFileName(fileName) };
        var loaded = false;
        try { loaded = texture.LoadImage(File.ReadAllBytes(fileName)); }
        catch (IOException e) { log.Warn($"Cannot read {fileName}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { log.Warn($"Cannot read {fileName}: {e.Message}"); }
        if (loaded) rawImage.Texture = texture;
        else
        {
            texture.Dispose();
            ShowBroken(rawImage);
        }
        yield return null;
    }

    /// <summary>"Save": a video goes to the user's videos; an unsaved take into the gallery, once it is paid.</summary>
    private void SaveSelected()
    {
        if (currentVideoFile == null) return;
        if (Selected is { Unsaved: true } take)
        {
            paySave(() => KeepTake(take));
            return;
        }
        var saved = Selected?.Video is { } video ? Utilty.saveGalleryVideo(video) : Utilty.saveFile(currentVideoFile + ".mp4");
        if (saved != null) messages.Show(SavedTitle, "The video is in your Videos folder:\n" + saved);
        else messages.Show(SavedTitle, NotSavedMessage);
    }

    /// <summary>The share panel on the selected video; for <paramref name="edit"/> it offers Kavro's own editor first.</summary>
    private void ShareSelected(string text, bool edit = false)
    {
        if (currentVideoFile == null) return;
        if (Selected is { Unsaved: true })
        {
            notice.Show(SaveFirstNotice);
            return;
        }
        var video = Selected?.Video ?? Utilty.getVideoPath() + currentVideoFile + ".mp4";
        sharePanel.Show(new ShareItem(text, FilePath: video, Edit: edit ? new VideoEditorRequest([video], Screens.MainScreen) : null));
    }

    /// <summary>The paid save of an unsaved take: it moves into the gallery with its picture.</summary>
    private void KeepTake(GalleryFile take)
    {
        try
        {
            if (take.Thumbnail == null) throw new FileNotFoundException("The take has no picture.");
            Utilty.copyVideoFile(take.Thumbnail, take.Video!);
            UnsavedTakes.Remove(take.Video!);
            notice.Show(TakeSavedNotice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"A paid take could not be put into the gallery: {e.Message}");
            messages.Show(SavedTitle, $"The take could not be put into the gallery ({e.Message}). It stays as an unsaved take.");
        }
        Build();
    }

    /// <summary>"Delete": the item goes at once; its files wait out the undo time, then every copy goes.</summary>
    private void DeleteSelected()
    {
        if (currentVideoFile == null || gallerySelectModel == null) return;
        UndoBar.Finish();
        var content = GalleryContent;
        var position = gallerySelectModel.getIndex();
        if (position < content.Transform.ChildCount) engine.Scenes.DestroyImmediate(content.Transform.GetChild(position).GameObject);
        GalleryCarousel.removeItem(position);
        var file = Selected;
        var name = currentVideoFile;
        deleting = name;
        UndoBar.Offer(DeletedText, () => Delete(name, file), () =>
        {
            deleting = null;
            Build();
        });
        currentVideoFile = null;
        gallerySelectModel = null;
        if (content.Transform.ChildCount == 0) panel.Find(NoVideoPath)!.SetActive(true);
    }

    private void Delete(string name, GalleryFile? file)
    {
        if (deleting == name) deleting = null;
        if (file is { Unsaved: true, Video: { } take }) UnsavedTakes.Remove(take);
        else Utilty.deleteGalleryFile(name);
    }

    private static void ShowBroken(RawImage image) => image.GameObject.Find(BrokenChild)?.SetActive(true);
}
