using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Backend;

/// <summary>How the backend opens and closes its busy overlay and dialogs.</summary>
public static class Dialogs
{
    /// <summary>Shows a dialog; one that is still closing opens afresh.</summary>
    public static void Show(GameObject dialog)
    {
        if (dialog.ActiveSelf) dialog.SetActive(false);
        dialog.SetActive(true);
    }

    /// <summary>Closes a dialog with its closing animation, or at once when it has none.</summary>
    public static void Hide(GameObject dialog)
    {
        if (dialog.GetComponent<PopupDialogScript>() is { } popup && dialog.ActiveInHierarchy) popup.hidePopup();
        else dialog.SetActive(false);
    }
}
