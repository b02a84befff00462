/*
 * Takes an unsaved recording through the paid save in the gallery, against a running backend
 * server. The take and its picture are put on disk before the app opens, then the test presses
 * Save, confirms the credit popup and waits for the take to leave its folder. It finally compares
 * the files, the gallery entry and the server's ledger.
 */
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Backend;

namespace Kavro.App.Tests.MainScreen;

/// <summary>A take that was not saved waits in the gallery; its Save there is the paid save, after which it is a saved video.</summary>
public sealed class UnsavedTakeTests
{
    private const string ConfirmPath = "PopupDialog/BottomView/Button2";

    [Fact]
    public async Task UnsavedTake_SavedFromTheGallery_PaysFiveOnce_AndMovesIntoTheGalleryWithItsPicture()
    {
        await using var server = await RealServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("kavro-unsaved-").FullName;
        var takes = Path.Combine(data, Utilty.RecordingFolder);
        Directory.CreateDirectory(takes);
        var take = Path.Combine(takes, "rec_20240101000002.mp4");
        File.WriteAllText(take, "a take");
        // PictureOf gives the path that belongs to this take, which is how the picture can follow
        // the video when it is saved.
        File.WriteAllText(UnsavedTakes.PictureOf(take), "its picture");
        using var app = new BackendScreen(server.BaseUrl, data).Open();
        app.Registered();
        app.Helper.congDialog.SetActive(false);
        app.Ui.hideShowPanelUI("Home,Gallery");
        app.PumpFor(1);

        app.Press(app.Ui.galleryObj, UIManager.SaveIconPath);
        Assert.True(app.Ui.creaditPupup.ActiveSelf);
        Assert.Equal("-5 Credits", app.Ui.creditsValText.text);
        Assert.Equal("Save video: 20 -> 15", BackendScreen.Label(app.Ui.creaditPupup, CreditPopups.DetailPath));
        Assert.Equal(GameHelper.SaveVideoType, BackendScreen.Label(app.Ui.creaditPupup, UIManager.CreditTypePath));
        app.Press(app.Ui.creaditPupup, ConfirmPath);
        // The disappearance of the take is the signal that the save went through; on a timeout the
        // recent log lines become the failure message.
        Assert.True(app.Pump(() => !File.Exists(take)), string.Join("\n", app.Engine.Log.Recent));
        app.Registered();

        // The listing covers the saved folders and the takes folder together, so a single entry
        // proves that the take was moved and not copied.
        var saved = Assert.Single(GalleryFiles.List(Utilty.getVideoPath(), Utilty.getImagePath(), takes));
        Assert.False(saved.Unsaved);
        Assert.Equal("a take", File.ReadAllText(saved.Video!));
        Assert.Equal("its picture", File.ReadAllText(saved.Thumbnail!));
        Assert.Empty(Directory.GetFiles(takes));
        Assert.Equal(VideoGallery.TakeSavedNotice, app.Ui.notice.Label.text);
        Assert.False(app.Ui.galleryObj.Find(UIManager.GalleryContentPath)!.Transform.GetChild(0).GameObject.Find(VideoGallery.UnsavedChild)!.ActiveSelf);
        // One entry of -5 shows that the save was charged once, and the balance agrees: 20 - 5 =
        // 15.
        Assert.Single(await server.LedgerAsync(app.Device), e => e.Amount == -5);
        Assert.Equal(15, await server.BalanceAsync(app.Device));
    }
}
