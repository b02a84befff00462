/*
 * Adapts UIManager to the IMainScreen interface that GameHelper is given in
 * MainScreenBackend.Build. It keeps no state beyond the director: queries read the live scene at
 * each call, and commands are forwarded, some with a fixed title or panel pair added.
 */
using Kavro.App.Backend;

namespace Kavro.App.MainScreen;

/// <summary>The main screen as the backend sees it: each request goes to the director.</summary>
public sealed class UIManagerScreen(UIManager ui) : IMainScreen
{
    public bool IsShown => ui.Engine.Scenes.ActiveSceneName == MainScreenScene.Name;
    public bool StoreOpen => ui.storeObj.ActiveSelf;
    /// <summary>
    /// Looks the gallery up by name at each call, so it fails if asked before the gallery is built.
    /// </summary>
    public bool GalleryShown => ui.mainCanvas.Find(MainScreenGallery.Name)!.ActiveSelf;
    public string WatermarkInput => ui.waterMarkInput.text;

    public void SaveGame() => ui.saveGame();
    public void RefreshWatermark() => ui.refreshWatermarkText();
    public void ShowMessage(string title, string text) => ui.showMessage(title, text);
    public void ShowNotice(string text) => ui.showNotice(text);
    public string? StoreWriteProblem() => ui.storeWriteProblem();
    public void ShowSaveFailed(string problem) => ui.showMessage(UIManager.SaveFailedTitle, problem);
    public void AddNewCharacter() => ui.AddNewCharector();
    public void KeepInterruptedRecording() => ui.keepInterruptedRecording();
    public string RosterAfterPurchase(string crType) => ui.rosterAfterPurchase(crType);
    public void RestoreRoster(string roster) => ui.restoreRoster(roster);
    public void WatchYoutubeVideo(string id) => ui.watchYoutubeVideo(id);
    public void OpenOtherApp(string appId) => ui.openOtherApp(appId);
    public void CheckAppInstalled(string appList) => ui.checkAppInstalled(appList);
    /// <summary>
    /// The pair names the panel to leave, then the one to show.
    /// </summary>
    public void CloseEditor() => ui.hideShowPanelUI(UIManager.CustomizePanel + ",ChooseCharecter");
    /// <summary>
    /// NoPanel fills the second place because the Store lies over the panel it was called from.
    /// </summary>
    public void CloseStore() => ui.hideShowPanelUI(UIManager.StorePanel + "," + UIManager.NoPanel);
    public void OpenGallery() => ui.hideShowPanelUI("Home," + MainScreenGallery.Name);
}
