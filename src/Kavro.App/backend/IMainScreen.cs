namespace Kavro.App.Backend;

/// <summary>
/// What the backend asks of the main screen: the screen implements it, so the backend never
/// reaches into the screen's own objects.
/// </summary>
public interface IMainScreen
{
    /// <summary>True while the main screen is the active scene.</summary>
    bool IsShown { get; }

    /// <summary>True while the Store panel is open.</summary>
    bool StoreOpen { get; }

    /// <summary>True while the gallery panel is on screen.</summary>
    bool GalleryShown { get; }

    /// <summary>The text the watermark editor holds now.</summary>
    string WatermarkInput { get; }

    void SaveGame();
    void RefreshWatermark();
    void ShowMessage(string title, string text);
    void ShowNotice(string text);

    /// <summary>Why the data folder cannot take a save now, or null when it can.</summary>
    string? StoreWriteProblem();

    /// <summary>Tells that a paid result cannot be saved, with the reason.</summary>
    void ShowSaveFailed(string problem);

    void AddNewCharacter();
    void KeepInterruptedRecording();

    /// <summary>The roster document as it will be once the paid action is done.</summary>
    string RosterAfterPurchase(string crType);

    void RestoreRoster(string roster);
    void WatchYoutubeVideo(string id);
    void OpenOtherApp(string appId);

    /// <summary>Hands the promotion list on to choose and show its next entry.</summary>
    void CheckAppInstalled(string appList);

    /// <summary>Back from the editor to the roster, after a paid save.</summary>
    void CloseEditor();

    void CloseStore();
    void OpenGallery();
}
