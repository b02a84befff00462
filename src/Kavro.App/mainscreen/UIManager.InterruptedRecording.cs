using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.Shooting;
using Kavro.App.Widgets;

namespace Kavro.App.MainScreen;

/// <summary>A recording an earlier run left unfinished: saved to the gallery for the usual price, or deleted.</summary>
public partial class UIManager
{
    public const string InterruptedNotSavedTitle = "The recording was not saved";

    public InterruptedRecording interruptedRecording = null!;

    private void checkInterruptedRecordings() =>
        interruptedRecording.Check(Path.Combine(Utilty.getAppDataDir(), GameManagerHelper.RecordingFolder));

    private void wireInterruptedRecording()
    {
        OnClick(interruptedRecording.Popup, CancelButtonPath, interruptedRecording.Delete);
        OnClick(interruptedRecording.Popup, ConfirmButtonPath, () =>
        {
            // The take stays the popup's while the paid save runs its checks and its confirm.
            interruptedRecording.Popup.GetComponent<PopupDialogScript>()!.hidePopup();
            creditShow(GameHelper.SaveVideoType);
        });
    }

    /// <summary>The save is paid: the interrupted recording goes into the gallery.</summary>
    public void keepInterruptedRecording()
    {
        try
        {
            interruptedRecording.CopyToGallery();
            setupGallery();
            showNotice(InterruptedRecording.SavedNotice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"A paid interrupted recording could not be copied into the gallery: {e.Message}");
            showMessage(InterruptedNotSavedTitle, $"It could not be put into the gallery ({e.Message}). It stays, and Kavro offers it again at its next start.");
        }
    }
}
