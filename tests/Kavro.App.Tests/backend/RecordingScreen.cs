/*
 * Stands in for the main screen in backend tests without showing anything. The void methods append
 * their own name to Calls and drop their arguments, so a test checks which requests came and in
 * what sequence, not what they carried. The members that return a value give a simple answer and
 * leave no entry.
 */
using Kavro.App.Backend;

namespace Kavro.App.Tests.Backend;

/// <summary>A main screen that only notes what the backend asked of it, in order.</summary>
public sealed class RecordingScreen : IMainScreen
{
    public List<string> Calls { get; } = [];
    public bool IsShown => false;
    public bool StoreOpen => false;
    public bool GalleryShown => false;
    public string WatermarkInput { get; set; } = "";

    public void SaveGame() => Calls.Add(nameof(SaveGame));
    public void RefreshWatermark() => Calls.Add(nameof(RefreshWatermark));
    public void ShowMessage(string title, string text) => Calls.Add(nameof(ShowMessage));
    public void ShowNotice(string text) => Calls.Add(nameof(ShowNotice));
    /// <summary>
    /// Null on each call, and unlike ShowSaveFailed it leaves no trace in Calls.
    /// </summary>
    public string? StoreWriteProblem() => null;
    public void ShowSaveFailed(string problem) => Calls.Add(nameof(ShowSaveFailed));
    public void AddNewCharacter() => Calls.Add(nameof(AddNewCharacter));
    public void KeepInterruptedRecording() => Calls.Add(nameof(KeepInterruptedRecording));
    /// <summary>
    /// Echoes its argument, so "x" gives "roster after x" and a test can tell which purchase a
    /// roster came from.
    /// </summary>
    public string RosterAfterPurchase(string crType) => "roster after " + crType;
    public void RestoreRoster(string roster) => Calls.Add(nameof(RestoreRoster));
    public void WatchYoutubeVideo(string id) => Calls.Add(nameof(WatchYoutubeVideo));
    public void OpenOtherApp(string appId) => Calls.Add(nameof(OpenOtherApp));
    public void CheckAppInstalled(string appList) => Calls.Add(nameof(CheckAppInstalled));
    public void CloseEditor() => Calls.Add(nameof(CloseEditor));
    public void CloseStore() => Calls.Add(nameof(CloseStore));
    public void OpenGallery() => Calls.Add(nameof(OpenGallery));
}
