using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Host;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.MainScreen.Controls;

namespace Kavro.App.MainScreen;

/// <summary>
/// The gallery: the saved videos as a carousel of thumbnails, newest first; the selected one can be
/// played, saved to the user's videos, shared, handed to an editor or deleted with its thumbnail.
/// </summary>
public sealed class VideoGallery(GameObject panel, VideoPlayerScript player, SharePanel sharePanel, MessageDialog messages, Component owner)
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

    private readonly Engine engine = panel.Engine;
    private SliderModel? gallerySelectModel;
    private string? currentVideoFile;

    /// <summary>The selected item's base name, none after a delete until the carousel reports again.</summary>
    public string? CurrentVideoFile => currentVideoFile;

    private GameObject GalleryContent => panel.Find(GalleryContentPath)!;
    private CreateGallery GalleryCarousel => panel.Find(GallerySelectorPath)!.GetComponent<CreateGallery>()!;

    /// <summary>Builds the carousel from the media folders and wires the buttons of the selected video.</summary>
    public void Build()
    {
        var content = GalleryContent;
        var carousel = GalleryCarousel;
        var items = GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath());
        foreach (var child in content.Transform.Children.ToArray()) engine.Scenes.DestroyImmediate(child.GameObject);
        foreach (var file in items)
        {
            var item = engine.Resources.Instantiate(GalleryItemTemplate, content.Transform, rect: true);
            item.Find(ItemLabelPath)!.GetComponent<Text>()!.text = file.ThumbnailName;
            item.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(PlaySelected);
            var image = item.Find("Image")!.GetComponent<RawImage>()!;
            if (file.HasThumbnail) owner.StartCoroutine(LoadImage(image, Utilty.getImagePath() + file.ThumbnailName));
            else ShowBroken(image);
        }
        if (items.Count > 0)
        {
            carousel.m_MyEvent ??= new UiEvent<SliderModel>();
            carousel.m_MyEvent.AddListener(OnSelected);
            carousel.Enabled = true;
        }
        WireButtons();
        panel.Find(NoVideoPath)!.SetActive(content.Transform.ChildCount == 0);
    }

    private void WireButtons()
    {
        OnClick(panel, SaveIconPath, SaveSelected);
        OnClick(panel, ShareIconPath, () => ShareSelected(Utilty.ShareText));
        OnClick(panel, EditIconPath, () => ShareSelected(Utilty.EditText));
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
        player.playVideoPlayer(currentVideoFile);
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

    private void SaveSelected()
    {
        if (currentVideoFile == null) return;
        var saved = Utilty.saveFile(currentVideoFile + ".mp4");
        if (saved != null) messages.Show(SavedTitle, "The video is in your Videos folder:\n" + saved);
        else messages.Show(SavedTitle, NotSavedMessage);
    }

    private void ShareSelected(string text)
    {
        if (currentVideoFile == null) return;
        sharePanel.Show(new ShareItem(text, FilePath: Utilty.getVideoPath() + currentVideoFile + ".mp4"));
    }

    private void DeleteSelected()
    {
        if (currentVideoFile == null || gallerySelectModel == null) return;
        var content = GalleryContent;
        var position = gallerySelectModel.getIndex();
        if (position < content.Transform.ChildCount) engine.Scenes.DestroyImmediate(content.Transform.GetChild(position).GameObject);
        GalleryCarousel.removeItem(position);
        Utilty.deleteGalleryFile(currentVideoFile);
        currentVideoFile = null;
        gallerySelectModel = null;
        if (content.Transform.ChildCount == 0) panel.Find(NoVideoPath)!.SetActive(true);
    }

    private static void ShowBroken(RawImage image) => image.GameObject.Find(BrokenChild)?.SetActive(true);
}
