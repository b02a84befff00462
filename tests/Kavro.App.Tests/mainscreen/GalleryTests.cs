/*
 * Opens the gallery over a temporary data folder and checks its list, its selection and its
 * buttons. Pair writes videos and thumbnails that share a base name, OpenGallery then builds the
 * screen over them, and Click presses buttons through the real input path. Files must therefore
 * exist before OpenGallery. CurrentVideoFile is the selection the buttons act on; it is null when
 * nothing is listed and for about a second after a delete.
 */
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class GalleryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kavro-gallery-" + Guid.NewGuid().ToString("N"));
    private MainScreenHost? screen;

    /// <summary>
    /// Usable only after OpenGallery, which each test calls once its files are written.
    /// </summary>
    private MainScreenHost Screen => screen!;
    private UIManager Ui => Screen.Ui;
    private GameObject Content => Ui.galleryObj.Find(UIManager.GalleryContentPath)!;
    private GameObject NoVideo => Ui.galleryObj.Find(UIManager.NoVideoPath)!;

    public void Dispose() => screen?.Dispose();

    /// <summary>
    /// Writes a video, a thumbnail or both under one base name. Both folders are created even when
    /// one half is left out, so a missing file is tested apart from a missing folder. The damaged
    /// flag matters only when a thumbnail is written.
    /// </summary>
    private void Pair(string name, bool video = true, bool thumbnail = true, bool damaged = false)
    {
        Directory.CreateDirectory(Path.Combine(folder, Utilty.VideoFolder));
        Directory.CreateDirectory(Path.Combine(folder, Utilty.ImageFolder));
        if (video) File.WriteAllText(Path.Combine(folder, Utilty.VideoFolder, name + ".mp4"), "video " + name);
        if (thumbnail)
            File.WriteAllBytes(Path.Combine(folder, Utilty.ImageFolder, name + ".png"),
                damaged ? [1, 2, 3] : ImageCodec.EncodePng(ImageData.Generate(8, 4, (_, _) => Color.White)));
    }

    /// <summary>Opens the main screen on the gallery, as the shooting scene's shortcut does.</summary>
    private void OpenGallery()
    {
        screen = new MainScreenHost(folder);
        Screen.Switch("Home,Gallery");
        Screen.Host.Step(2);
    }

    private List<string> Labels => Content.Transform.Children
        .Select(c => c.GameObject.Find(UIManager.ItemLabelPath)!.GetComponent<Text>()!.text).ToList();

    /// <summary>
    /// The index is the place in the shown list, newest first, not the order in which the files
    /// were written.
    /// </summary>
    private bool Broken(int index) => Content.Transform.GetChild(index).GameObject.Find("Image/" + UIManager.BrokenChild)!.ActiveSelf;

    private void Click(string path)
    {
        Screen.Click(Ui.galleryObj.Find(path)!);
        Screen.Host.Step();
    }

    [Fact]
    public void Build_ListsEachBaseNameOnceNewestFirst_SelectsTheFirst_AndMarksMissingOrDamagedThumbnails()
    {
        // Written in the order 1, 3, 2, 4, so the expected 4, 3, 2, 1 follows the digits in the
        // names and is not simply the writing order reversed.
        Pair("file_20240101000001");
        Pair("file_20240101000003", thumbnail: false);
        Pair("file_20240101000002", video: false);
        Pair("file_20240101000004", damaged: true);
        OpenGallery();

        Assert.Equal(["file_20240101000004.png", "file_20240101000003.png", "file_20240101000002.png", "file_20240101000001.png"], Labels);
        // Item 4 has a damaged thumbnail and item 3 has none, so both are marked. Item 2 lacks
        // only its video and is not marked, as the mark concerns the picture alone.
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(Broken).ToList());
        Assert.NotNull(Content.Transform.GetChild(3).GameObject.Find("Image")!.GetComponent<RawImage>()!.Texture);
        Assert.Equal("file_20240101000004", Ui.CurrentVideoFile);
        Assert.False(NoVideo.ActiveSelf);
        Assert.True(Content.Transform.GetChild(0).GameObject.Find("Button")!.ActiveSelf);
        Assert.False(Content.Transform.GetChild(1).GameObject.Find("Button")!.ActiveSelf);
    }

    [Fact]
    public void Delete_RemovesBothFiles_SelectsTheNewFirstASecondLater_AndTheLastShowsNoVideo()
    {
        Pair("file_20240101000001");
        Pair("file_20240101000002");
        Pair("file_20240101000003", thumbnail: false);
        OpenGallery();
        var video = Path.Combine(folder, Utilty.VideoFolder, "file_20240101000003.mp4");

        // The newest item has no thumbnail file, so this delete must also cope with one half of
        // the pair missing.
        Click(UIManager.DeleteIconPath);
        Assert.False(File.Exists(video));
        Assert.Null(Ui.CurrentVideoFile);
        Assert.Equal(["file_20240101000002.png", "file_20240101000001.png"], Labels);
        // The list shrinks at once, but the new first item is selected about a second later.
        // Without this wait the next delete would find no selection and do nothing.
        Screen.Host.Advance(1.1f);
        Assert.Equal("file_20240101000002", Ui.CurrentVideoFile);

        Click(UIManager.DeleteIconPath);
        Assert.False(File.Exists(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000002.mp4")));
        Assert.False(File.Exists(Path.Combine(folder, Utilty.ImageFolder, "file_20240101000002.png")));
        Screen.Host.Advance(1.1f);
        Click(UIManager.DeleteIconPath);

        Assert.Empty(Labels);
        Assert.True(NoVideo.ActiveSelf);
        Assert.Null(Ui.CurrentVideoFile);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, Utilty.VideoFolder)));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, Utilty.ImageFolder)));
    }

    [Fact]
    public void Buttons_ActOnTheSwipedToItem_AndDoNothingWithoutASelection()
    {
        Pair("file_20240101000001");
        Pair("file_20240101000002");
        OpenGallery();
        var desktop = new FakeDesktop();
        // Replaces the desktop service before any button is pressed, so that a save is recorded
        // here and does not reach the real desktop.
        Screen.Engine.Services.Set<IDesktopServices>(desktop);
        var selector = Ui.galleryObj.Find(UIManager.GallerySelectorPath)!;
        Screen.Host.Drag(Screen.Centre(selector), new System.Numerics.Vector2(-120, 0));
        Screen.Host.Advance(0.5f);
        Assert.Equal("file_20240101000001", Ui.CurrentVideoFile);

        Click(UIManager.SaveIconPath);
        Assert.Equal([Utilty.getVideoPath() + "file_20240101000001.mp4"], desktop.Saved);
        Assert.True(Ui.messageDialog.GameObject.ActiveInHierarchy);
        // Clicks land at a screen position, so a dialog left open could take the one meant for the
        // next icon.
        Ui.messageDialog.GameObject.SetActive(false);

        Click(UIManager.ShareIconPath);
        Assert.Equal(Utilty.getVideoPath() + "file_20240101000001.mp4", Ui.sharePanel.Item.FilePath);
        Assert.Equal(Utilty.ShareText, Ui.sharePanel.Item.Text);
        Ui.sharePanel.Popup.SetActive(false);

        // Deleting clears the selection, and the two clicks after it take only a frame each, well
        // inside the second before a new one is made. Save must then add nothing to the single
        // recorded path, and the other video must survive.
        Click(UIManager.DeleteIconPath);
        Click(UIManager.SaveIconPath);
        Click(UIManager.EditIconPath);
        Assert.Single(desktop.Saved);
        Assert.False(Ui.sharePanel.Popup.ActiveInHierarchy);
        Assert.True(File.Exists(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000002.mp4")));
    }

    [Fact]
    public void NoMediaFolders_ShowNoVideo_AndTheCarouselStaysOff()
    {
        // No Pair call comes first, so the gallery opens with no media written.
        OpenGallery();
        Assert.True(NoVideo.ActiveSelf);
        Assert.False(Ui.galleryObj.Find(UIManager.GallerySelectorPath)!.GetComponent<CreateGallery>()!.Enabled);
        Click(UIManager.DeleteIconPath);
        Assert.Null(Ui.CurrentVideoFile);
    }

    /// <summary>
    /// Records saves and copies nothing. Share and EditVideo throw, because here sharing only opens
    /// the panel and Edit is clicked only without a selection.
    /// </summary>
    private sealed class FakeDesktop : IDesktopServices
    {
        public List<string> Saved { get; } = [];
        public void Share(string text, string filePath) => throw new NotSupportedException();
        public string? SaveToGallery(string filePath)
        {
            Saved.Add(filePath);
            return "/home/someone/Videos/" + Path.GetFileName(filePath);
        }
        public bool EditVideo(string text, string filePath) => throw new NotSupportedException();
        public bool ShowInFolder(string filePath) => false;
        public bool OpenUrl(string url) => false;
    }
}
