/*
 * Drives the main screen on a headless host over a data folder holding one video and its picture.
 * The test compares what the shared popup offers after Share and after Edit, follows Edit in Kavro
 * into the editor scene, and checks the request handed over. Escape must then lead back to the
 * main screen with the gallery showing.
 */
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.MainScreen;
using Kavro.App.VideoEditor;
using Kavro.App.Widgets;
using Kavro.Platform.Input;
using Kavro.Platform.Rendering;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>The gallery's Edit offers Kavro's own editor first; it opens on the selected video and goes back to the gallery.</summary>
public sealed class EditInKavroTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kavro-edit-in-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still in use or a folder that was never made raises an IOException, which must
        // not fail the test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void GalleryEdit_OffersEditInKavroFirst_WhichOpensTheSelectedVideo_AndEscapeComesBackToTheGallery()
    {
        // The video and its picture share a base name. Creating this subfolder also creates the
        // root folder, which TestImage needs when it writes there on the next statement.
        var video = TestVideos.Make(Path.Combine(Directory.CreateDirectory(Path.Combine(folder, Utilty.VideoFolder)).FullName, "file_20240101000001.mp4"),
            "testsrc=size=320x180", 2);
        File.Copy(TestImage(), Path.Combine(Directory.CreateDirectory(Path.Combine(folder, Utilty.ImageFolder)).FullName, "file_20240101000001.png"));
        using var screen = new MainScreenHost(folder);
        screen.Switch("Home,Gallery");
        screen.Host.Step(2);
        var actions = screen.Ui.sharePanel.Popup.Find("PopupDialog/Actions")!;

        // Share offers no editor; Edit offers Kavro's first.
        screen.Click(screen.Ui.galleryObj.Find(UIManager.ShareIconPath)!);
        // Share and Edit fill the same popup, so it is closed before Edit is clicked and its
        // buttons are looked at again.
        Assert.False(actions.Find("EditInKavroBtn")!.ActiveSelf);
        screen.Ui.sharePanel.Popup.SetActive(false);
        screen.Click(screen.Ui.galleryObj.Find(UIManager.EditIconPath)!);
        screen.Host.Advance(0.4f);
        // Buttons hidden for this use may stand earlier among the children, so the first active
        // one counts.
        Assert.Equal("EditInKavroBtn", actions.Transform.Children.First(c => c.GameObject.ActiveSelf).Name);
        Assert.True(actions.Find("OpenWithBtn")!.ActiveSelf);

        screen.Click(actions.Find("EditInKavroBtn")!);
        Assert.True(screen.Host.RunUntil(() => screen.Engine.Scenes.ActiveSceneName == VideoEditorScene.Name));
        var request = VideoEditorRequest.Of(screen.Engine)!;
        // Full paths on both sides keep a different spelling of the same path from failing the
        // comparison.
        Assert.Equal([Path.GetFullPath(video)], request.Videos.Select(Path.GetFullPath));
        Assert.Equal(Screens.MainScreen, request.ReturnScene);

        screen.Host.PressKey(Key.Escape);
        Assert.True(screen.Host.RunUntil(() => screen.Engine.Scenes.ActiveSceneName == Screens.MainScreen));
        // The main screen has been left and entered again, so its UIManager is looked up afresh in
        // the active scene.
        var ui = screen.Engine.Scenes.Find(UIManager.ObjectName)!.GetComponent<UIManager>()!;
        screen.Host.Advance(1);
        Assert.True(ui.galleryObj.ActiveSelf);
    }

    private string TestImage()
    {
        var path = Path.Combine(folder, "picture.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(ImageData.Generate(8, 4, (_, _) => Color.White)));
        return path;
    }
}
