/*
 * Checks the video gallery against real files in a folder of the test's own: which items are
 * listed, which one is selected, and what Save, Share, Delete and playing do to them. A test first
 * writes its files, mostly with `Pair`, and then calls `OpenGallery`, which creates the screen;
 * the helper properties work only after that call. Time is moved by advancing the host's clock,
 * which drives both the delayed selection after a delete and the undo period. Where Save must be
 * observed, a fake desktop service records the path it is given.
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
    /// <summary>
    /// Only the path is made here. `Pair` creates the video and image folders, so a test that skips
    /// it starts without them.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kavro-gallery-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until `OpenGallery` runs, since the files have to be in place before the gallery
    /// lists them.
    /// </summary>
    private MainScreenHost? screen;

    private MainScreenHost Screen => screen!;
    private UIManager Ui => Screen.Ui;
    private GameObject Content => Ui.galleryObj.Find(UIManager.GalleryContentPath)!;
    private GameObject NoVideo => Ui.galleryObj.Find(UIManager.NoVideoPath)!;

    public void Dispose() => screen?.Dispose();

    /// <summary>
    /// The video is plain text, enough for listing and deleting but not for real playback. A
    /// damaged thumbnail is three bytes that are no image. `damaged` has no effect when `thumbnail`
    /// is false.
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

    /// <summary>
    /// Labels follow the order of the items on screen. They end in .png even for an item that has
    /// only a video.
    /// </summary>
    private List<string> Labels => Content.Transform.Children
        .Select(c => c.GameObject.Find(UIManager.ItemLabelPath)!.GetComponent<Text>()!.text).ToList();

    /// <summary>
    /// The index counts in the same order as `Labels`, so 0 is the newest item.
    /// </summary>
    private bool Broken(int index) => Content.Transform.GetChild(index).GameObject.Find("Image/" + UIManager.BrokenChild)!.ActiveSelf;

    /// <summary>
    /// The path is relative to the gallery object. The step afterwards lets the click take effect
    /// before the caller checks anything.
    /// </summary>
    private void Click(string path)
    {
        Screen.Click(Ui.galleryObj.Find(path)!);
        Screen.Host.Step();
    }

    [Fact]
    public void Build_ListsEachBaseNameOnceNewestFirst_SelectsTheFirst_AndMarksMissingOrDamagedThumbnails()
    {
        // The files are made out of order so that the sorting shows. Number 3 has no thumbnail, 2
        // has no video but is still listed, and 4 has an unreadable thumbnail.
        Pair("file_20240101000001");
        Pair("file_20240101000003", thumbnail: false);
        Pair("file_20240101000002", video: false);
        Pair("file_20240101000004", damaged: true);
        OpenGallery();

        Assert.Equal(["file_20240101000004.png", "file_20240101000003.png", "file_20240101000002.png", "file_20240101000001.png"], Labels);
        // In display order these are 4 (damaged), 3 (missing), 2 and 1, hence two broken marks
        // followed by two intact pictures.
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(Broken).ToList());
        Assert.NotNull(Content.Transform.GetChild(3).GameObject.Find("Image")!.GetComponent<RawImage>()!.Texture);
        // The selection is a base name without extension, unlike the labels.
        Assert.Equal("file_20240101000004", Ui.CurrentVideoFile);
        Assert.False(NoVideo.ActiveSelf);
        // Only the selected item shows its button; its neighbour's is hidden.
        Assert.True(Content.Transform.GetChild(0).GameObject.Find("Button")!.ActiveSelf);
        Assert.False(Content.Transform.GetChild(1).GameObject.Find("Button")!.ActiveSelf);
    }

    [Fact]
    public void Delete_RemovesBothFilesOnceUndoIsOver_SelectsTheNewFirstASecondLater_AndTheLastShowsNoVideo()
    {
        Pair("file_20240101000001");
        Pair("file_20240101000002");
        Pair("file_20240101000003", thumbnail: false);
        OpenGallery();
        var video = Path.Combine(folder, Utilty.VideoFolder, "file_20240101000003.mp4");

        Click(UIManager.DeleteIconPath);
        // Delete takes the item off the list and clears the selection at once, though its files
        // remain for the undo period.
        Assert.Null(Ui.CurrentVideoFile);
        Assert.Equal(["file_20240101000002.png", "file_20240101000001.png"], Labels);
        // The new first item is selected one second after the delete, so 1.1 seconds is just past
        // that point.
        Screen.Host.Advance(1.1f);
        Assert.Equal("file_20240101000002", Ui.CurrentVideoFile);
        Screen.Host.Advance(UndoDelete.UndoSeconds);
        Assert.False(File.Exists(video));

        // A delete while another waits out its undo time: the waiting one goes at once.
        Click(UIManager.DeleteIconPath);
        // Without this wait nothing would be selected and the second Delete would do nothing.
        // About 3.9 of the 5 undo seconds are still left, so the first delete is still pending
        // when the second comes.
        Screen.Host.Advance(1.1f);
        Click(UIManager.DeleteIconPath);
        Assert.False(File.Exists(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000002.mp4")));
        Assert.False(File.Exists(Path.Combine(folder, Utilty.ImageFolder, "file_20240101000002.png")));
        // The second delete has an undo period of its own, which starts at its own click.
        Screen.Host.Advance(UndoDelete.UndoSeconds + 0.1f);

        Assert.Empty(Labels);
        Assert.True(NoVideo.ActiveSelf);
        Assert.Null(Ui.CurrentVideoFile);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, Utilty.VideoFolder)));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, Utilty.ImageFolder)));
    }

    /// <summary>Delete offers "Undo" for 5 seconds: the files stay meanwhile and Undo brings the item back; leaving the screen ends the wait.</summary>
    [Fact]
    public void Delete_OffersUndoForFiveSeconds_UndoBringsTheVideoBack_AndLeavingTheScreenDeletesIt()
    {
        Pair("file_20240101000001");
        Pair("file_20240101000002");
        OpenGallery();
        var undoBar = Ui.galleryObj.Find(VideoGallery.UndoBarPath)!;
        var video = Path.Combine(folder, Utilty.VideoFolder, "file_20240101000002.mp4");

        Click(UIManager.DeleteIconPath);
        Assert.True(undoBar.ActiveSelf);
        Assert.Equal(VideoGallery.DeletedText, undoBar.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(["file_20240101000001.png"], Labels);
        // Half a second before the period ends the file must still be there.
        Screen.Host.Advance(UndoDelete.UndoSeconds - 0.5f);
        Assert.True(File.Exists(video));

        Screen.Click(undoBar.Find(UndoDelete.UndoButtonPath)!);
        Screen.Host.Step();
        Assert.False(undoBar.ActiveSelf);
        Assert.Equal(["file_20240101000002.png", "file_20240101000001.png"], Labels);
        // This runs past the moment at which the delete would have happened, which shows that Undo
        // cancelled it and did not merely bring the tile back.
        Screen.Host.Advance(UndoDelete.UndoSeconds + 1);
        Assert.True(File.Exists(video));
        Assert.Equal("file_20240101000002", Ui.CurrentVideoFile);

        Click(UIManager.DeleteIconPath);
        Assert.True(File.Exists(video));
        // Opening the main screen again ends the wait, so the files go without the clock being
        // advanced.
        Screen.Open();
        Assert.False(File.Exists(video));
        Assert.False(File.Exists(Path.Combine(folder, Utilty.ImageFolder, "file_20240101000002.png")));
        Assert.True(File.Exists(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000001.mp4")));
    }

    /// <summary>
    /// Videos in subfolders are items too, one per base name: Save and Share hand over the file where
    /// it lies, delete removes every file of that name, and a link out of the folders is never followed.
    /// </summary>
    [Fact]
    public void SubfolderVideos_AreListed_ActOnTheirOwnFiles_DeleteRemovesEveryCopy_AndLinksOutAreSkipped()
    {
        Pair("file_20240101000001");
        var sub = Path.Combine(folder, Utilty.VideoFolder, "2024");
        var subThumbnails = Path.Combine(folder, Utilty.ImageFolder, "2024");
        Directory.CreateDirectory(sub);
        Directory.CreateDirectory(subThumbnails);
        File.WriteAllText(Path.Combine(sub, "file_20240101000005.mp4"), "in a subfolder");
        File.WriteAllBytes(Path.Combine(subThumbnails, "file_20240101000005.png"), ImageCodec.EncodePng(ImageData.Generate(8, 4, (_, _) => Color.White)));
        var outside = Directory.CreateTempSubdirectory("kavro-outside-").FullName;
        File.WriteAllText(Path.Combine(outside, "file_20240101000009.mp4"), "not the gallery's");
        // The links carry different numbers so that a mistake can be told apart: following the
        // folder link would list number 9, following the file link number 8. The expected list has
        // neither.
        Directory.CreateSymbolicLink(Path.Combine(folder, Utilty.VideoFolder, "elsewhere"), outside);
        File.CreateSymbolicLink(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000008.mp4"), Path.Combine(outside, "file_20240101000009.mp4"));
        OpenGallery();
        var desktop = new FakeDesktop();
        // The fake is put in place after the gallery has opened, and the Save click still reaches
        // it.
        Screen.Engine.Services.Set<IDesktopServices>(desktop);

        Assert.Equal(["file_20240101000005.png", "file_20240101000001.png"], Labels);
        // An unbroken picture shows that the thumbnail was found in the image folder's own
        // subfolder.
        Assert.False(Broken(0));
        Assert.Equal("file_20240101000005", Ui.CurrentVideoFile);
        Click(UIManager.SaveIconPath);
        Assert.Equal([Path.Combine(sub, "file_20240101000005.mp4")], desktop.Saved);
        // Save leaves a message dialog open, which is closed before the next icon is clicked.
        Ui.messageDialog.GameObject.SetActive(false);
        Click(UIManager.ShareIconPath);
        Assert.Equal(Path.Combine(sub, "file_20240101000005.mp4"), Ui.sharePanel.Item.FilePath);
        Ui.sharePanel.Popup.SetActive(false);

        Click(UIManager.DeleteIconPath);
        Screen.Host.Advance(UndoDelete.UndoSeconds + 0.1f);
        Assert.Empty(Directory.GetFiles(sub));
        Assert.Empty(Directory.GetFiles(subThumbnails));
        // The file behind the links must survive the delete with its content unchanged.
        Assert.Equal("not the gallery's", File.ReadAllText(Path.Combine(outside, "file_20240101000009.mp4")));
        Assert.True(File.Exists(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000001.mp4")));
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>A take that was not saved is listed first as an unsaved take; it plays, but Share asks for the save first.</summary>
    [Fact]
    public void UnsavedTake_IsListedFirstWithItsBadge_AndShareAsksToSaveItFirst()
    {
        Pair("file_20240101000001");
        var takes = Path.Combine(folder, Utilty.RecordingFolder);
        Directory.CreateDirectory(takes);
        // Takes lie in the recording folder and not the video folder, with their picture at the
        // path `PictureOf` gives.
        var take = Path.Combine(takes, "rec_20240101000002.mp4");
        File.WriteAllText(take, "a take");
        File.WriteAllBytes(UnsavedTakes.PictureOf(take), ImageCodec.EncodePng(ImageData.Generate(8, 4, (_, _) => Color.White)));
        // A take still being written is no item.
        File.WriteAllText(Path.Combine(takes, "rec_20240101000003.mp4"), "being written");
        // The journal names this test's own process, which is alive, so the take counts as still
        // being recorded. A take without a journal, like the one above, is finished but unsaved.
        File.WriteAllText(Kavro.Platform.Media.RecordingLeftovers.JournalOf(Path.Combine(takes, "rec_20240101000003.mp4")), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OpenGallery();

        Assert.Equal(["rec_20240101000002.png", "file_20240101000001.png"], Labels);
        Assert.Equal([true, false], Content.Transform.Children.Select(c => c.GameObject.Find(VideoGallery.UnsavedChild)!.ActiveSelf).ToList());
        Assert.False(Broken(0));
        Click(UIManager.ShareIconPath);
        // Share must not open its panel for an unsaved take; the notice is shown instead.
        Assert.False(Ui.sharePanel.Popup.ActiveInHierarchy);
        Assert.Equal(VideoGallery.SaveFirstNotice, Ui.notice.Label.text);

        Screen.Click(Content.Transform.GetChild(0).GameObject.Find("Button")!);
        Screen.Host.Step();
        // The take's content is only text, so this checks that the player opens and not that a
        // picture appears.
        Assert.True(Ui.videoPlayer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buttons_ActOnTheSwipedToItem_AndDoNothingWithoutASelection()
    {
        Pair("file_20240101000001");
        Pair("file_20240101000002");
        OpenGallery();
        var desktop = new FakeDesktop();
        Screen.Engine.Services.Set<IDesktopServices>(desktop);
        var selector = Ui.galleryObj.Find(UIManager.GallerySelectorPath)!;
        // Dragging 120 to the left moves on to the next, older item. The half second after it lets
        // the carousel settle and update the selection.
        Screen.Host.Drag(Screen.Centre(selector), new System.Numerics.Vector2(-120, 0));
        Screen.Host.Advance(0.5f);
        Assert.Equal("file_20240101000001", Ui.CurrentVideoFile);

        Click(UIManager.SaveIconPath);
        // The folder and the name are joined without a separator, so `getVideoPath` has to end in
        // one.
        Assert.Equal([Utilty.getVideoPath() + "file_20240101000001.mp4"], desktop.Saved);
        Assert.True(Ui.messageDialog.GameObject.ActiveInHierarchy);
        Ui.messageDialog.GameObject.SetActive(false);

        Click(UIManager.ShareIconPath);
        Assert.Equal(Utilty.getVideoPath() + "file_20240101000001.mp4", Ui.sharePanel.Item.FilePath);
        Assert.Equal(Utilty.ShareText, Ui.sharePanel.Item.Text);
        Ui.sharePanel.Popup.SetActive(false);

        Click(UIManager.DeleteIconPath);
        // These clicks fall within the second after the delete, when nothing is selected. Save
        // must not add a second path, and Edit must not reach the fake, where it would throw.
        Click(UIManager.SaveIconPath);
        Click(UIManager.EditIconPath);
        Assert.Single(desktop.Saved);
        Assert.False(Ui.sharePanel.Popup.ActiveInHierarchy);
        Assert.True(File.Exists(Path.Combine(folder, Utilty.VideoFolder, "file_20240101000002.mp4")));
    }

    [Fact]
    public void NoMediaFolders_ShowNoVideo_AndTheCarouselStaysOff()
    {
        OpenGallery();
        Assert.True(NoVideo.ActiveSelf);
        // With no items the carousel component is disabled, and Delete below has nothing to act
        // on.
        Assert.False(Ui.galleryObj.Find(UIManager.GallerySelectorPath)!.GetComponent<CreateGallery>()!.Enabled);
        Click(UIManager.DeleteIconPath);
        Assert.Null(Ui.CurrentVideoFile);
    }

    /// <summary>
    /// Only saving is recorded. `Share` and `EditVideo` throw, so a call to either that the test
    /// does not expect raises an exception instead of passing unnoticed.
    /// </summary>
    private sealed class FakeDesktop : IDesktopServices
    {
        public List<string> Saved { get; } = [];
        public void Share(string text, string filePath) => throw new NotSupportedException();
        /// <summary>
        /// Nothing is copied. A non-null path is returned, and the gallery then shows its message
        /// dialog.
        /// </summary>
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
