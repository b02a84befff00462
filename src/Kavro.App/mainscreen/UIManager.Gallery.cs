using Kavro.App.Data;
using Kavro.App.Widgets;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The gallery: the saved videos as a carousel of thumbnails, newest first; the selected one can be
/// played, saved to the user's videos, shared, handed to an editor or deleted with its thumbnail.
/// </summary>
public partial class UIManager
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

    public VideoPlayerScript videoPlayer = null!;

    private SliderModel? gallerySelectModel;
    private string? currentVideoFile;

    /// <summary>The selected item's base name, none after a delete until the carousel reports again.</summary>
    public string? CurrentVideoFile => currentVideoFile;

    private GameObject GalleryContent => galleryObj.Find(GalleryContentPath)!;
    private CreateGallery GalleryCarousel => galleryObj.Find(GallerySelectorPath)!.GetComponent<CreateGallery>()!;

    public void setupGallery()
    {
        var content = GalleryContent;
        var carousel = GalleryCarousel;
        var items = GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath());
        foreach (var child in content.Transform.Children.ToArray()) Engine.Scenes.DestroyImmediate(child.GameObject);
        foreach (var file in items)
        {
            var item = Engine.Resources.Instantiate(GalleryItemTemplate, content.Transform, rect: true);
            item.Find(ItemLabelPath)!.GetComponent<Text>()!.text = file.ThumbnailName;
            item.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(playSelectedVideo);
            var image = item.Find("Image")!.GetComponent<RawImage>()!;
            if (file.HasThumbnail) StartCoroutine(loadImage(image, file.ThumbnailName, Utilty.getImagePath()));
            else ShowBroken(image);
        }
        if (items.Count > 0)
        {
            carousel.m_MyEvent ??= new UiEvent<SliderModel>();
            carousel.m_MyEvent.AddListener(onVideoSelected);
            carousel.Enabled = true;
        }
        wireGalleryButtons();
        galleryObj.Find(NoVideoPath)!.SetActive(content.Transform.ChildCount == 0);
    }

    private void wireGalleryButtons()
    {
        OnClick(galleryObj, SaveIconPath, saveSelectedVideo);
        OnClick(galleryObj, ShareIconPath, () => ShareSelected(Utilty.ShareText));
        OnClick(galleryObj, EditIconPath, () => ShareSelected(Utilty.EditText));
        OnClick(galleryObj, DeleteIconPath, deleteSelectedVideo);
    }

    public void onVideoSelected(SliderModel item)
    {
        if (item.obj is not { } obj || obj.GameObject.IsDestroyed) return;
        gallerySelectModel = item;
        var label = obj.GameObject.Find(ItemLabelPath)!.GetComponent<Text>()!.text;
        var dot = label.IndexOf('.');
        currentVideoFile = dot < 0 ? label : label[..dot];
    }

    public void playSelectedVideo()
    {
        if (currentVideoFile == null) return;
        videoPlayer.GameObject.SetActive(true);
        videoPlayer.playVideoPlayer(currentVideoFile);
    }

    public IEnumerator<object?> loadImage(RawImage rawImage, string fileName, string path) => loadImagePath(rawImage, path + fileName);

    public IEnumerator<object?> loadImagePath(RawImage rawImage, string fileName)
    {
        var texture = new Texture(130, 130) { Name = Path.GetFileName(fileName) };
        var loaded = false;
        try { loaded = texture.LoadImage(File.ReadAllBytes(fileName)); }
        catch (IOException e) { Engine.Log.Warn($"Cannot read {fileName}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Engine.Log.Warn($"Cannot read {fileName}: {e.Message}"); }
        if (loaded) rawImage.Texture = texture;
        else
        {
            texture.Dispose();
            ShowBroken(rawImage);
        }
        yield return null;
    }

    private void saveSelectedVideo()
    {
        if (currentVideoFile == null) return;
        var saved = Utilty.saveFile(currentVideoFile + ".mp4");
        if (saved != null) showMessage(SavedTitle, "The video is in your Videos folder:\n" + saved);
        else showMessage(SavedTitle, NotSavedMessage);
    }

    private void ShareSelected(string text)
    {
        if (currentVideoFile == null) return;
        sharePanel.Show(new ShareItem(text, FilePath: Utilty.getVideoPath() + currentVideoFile + ".mp4"));
    }

    private void deleteSelectedVideo()
    {
        if (currentVideoFile == null || gallerySelectModel == null) return;
        var content = GalleryContent;
        var position = gallerySelectModel.getIndex();
        if (position < content.Transform.ChildCount) Engine.Scenes.DestroyImmediate(content.Transform.GetChild(position).GameObject);
        GalleryCarousel.removeItem(position);
        Utilty.deleteGalleryFile(currentVideoFile);
        currentVideoFile = null;
        gallerySelectModel = null;
        if (content.Transform.ChildCount == 0) galleryObj.Find(NoVideoPath)!.SetActive(true);
    }

    private static void ShowBroken(RawImage image) => image.GameObject.Find(BrokenChild)?.SetActive(true);
}
