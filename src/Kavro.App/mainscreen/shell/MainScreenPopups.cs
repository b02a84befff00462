/*
 * Builds popups as children of one canvas and hands each to the UIManager field or component that
 * later opens it. Creation order is also stacking order: the keyboard scope in MainScreenScene
 * takes the last active popup child as the front one, so moving a line in Build changes what
 * covers what. MainScreenBackend.Build runs afterwards on the same canvas and relies on the
 * loader, the credit popup and the Escape component made here.
 */
using System.Numerics;
using Kavro.App.Widgets;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.MainScreen;

/// <summary>The shell's popups, the settings sheet and the loader, on a canvas above the panels.</summary>
public static class MainScreenPopups
{
    public static void Build(GameObject canvas, UIManager ui)
    {
        // Built first, so the settings sheet lies under the other popups, including the question
        // about saving its changes.
        ui.settings = MainScreenSettings.Build(canvas, ui);
        // Below the credit popups, which its paid save opens.
        ui.interruptedRecording = canvas.AddComponent(new InterruptedRecording
        {
            Popup = Popup(canvas, "InterruptedRecordingPopup", InterruptedRecording.Title, InterruptedRecording.Message,
                "Delete", "Save to gallery"),
        });
        ui.SaveSettingPopup = Popup(canvas, "SaveSettingPopup", "Save settings?", "Keep the changes you made to your settings?",
            "Not now", "Save");
        ui.NoInterNetPopup = Popup(canvas, "NoInterNetPopup", "No internet",
            "Kavro needs a connection to keep your credits safe. Check your network and try again.", "Quit", "Retry");
        // ShowShortfall in CreditPopups, when called without a type, puts the amount before its
        // popup's message, so this text has to read on from a number: "10 Credits needed!
        // Watch...".
        ui.creditReqirePopup = Popup(canvas, "CreditRequiredPopup", "More credits needed",
            "Credits needed! Watch a short video in the Store to earn free credits.", "OK", "Earn", new Vector2(700, 400));
        // The message is left empty because MainScreenBackend turns that label into the price line
        // and adds the detail line below it.
        ui.creaditPupup = Popup(canvas, "CreditPopup", "Use credits?", "", "Cancel", "Confirm");
        ui.androidUnsupportedDialog = Popup(canvas, "UnsupportedDialog", "Not supported",
            "Sorry, this device cannot run Kavro's 3D scenes.", "Close", null, buttonAction: ui.reStartApp);
        ui.messageDialog = canvas.AddComponent(new MessageDialog
        {
            Popup = Popup(canvas, "MessageDialog", "", "", "OK", null, new Vector2(820, 420)),
        });
        (ui.sharePanel, ui.addressDialog) = SharePopups.Build(canvas);
        // MainScreenBackend gives this same object to GameHelper, so the director and the backend
        // share one busy overlay.
        ui.loaderUI = Loader(canvas);
        ui.notice = Notice(canvas);
        ui.videoPlayer = VideoPlayerForm.Build(canvas);
        // Comes last because it reads the loader, the video player and the unsupported-device
        // dialog set above. MainScreenBackend adds to its Gates and MainScreenScene to its Behind
        // list, both by looking it up on this canvas, so start-up fails without it.
        canvas.AddComponent(new EscapeClosesPopup { Exempt = { ui.loaderUI, ui.videoPlayer.GameObject }, Gates = { ui.androidUnsupportedDialog } });
    }

    /// <summary>A pill under the panels' headings for short notices; it lets the pointer through.</summary>
    private static Notice Notice(GameObject canvas)
    {
        var pill = Card(canvas, "Notice", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(760, 72), MainScreenStyle.Ink, radius: 36);
        pill.Find("Face")!.GetComponent<Image>()!.RaycastTarget = false;
        // Covers the whole pill, label included, where the line above only frees the face.
        pill.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var label = Label(pill, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 60), 26, MainScreenStyle.White);
        var notice = pill.AddComponent(new Kavro.App.Widgets.Notice { Label = label });
        pill.SetActive(false);
        return notice;
    }

    /// <summary>The busy overlay: a spinning ring over the dimmed screen. It goes without a closing animation,
    /// so what it covered takes the pointer the moment the work is done.</summary>
    private static GameObject Loader(GameObject canvas)
    {
        var root = UiBuilder.Panel(canvas, "LoaderUI", MainScreenStyle.Dim);
        var card = Card(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220), radius: 48);
        var spinner = Rect(card, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(110, 110));
        spinner.AddComponent(new Image { Sprite = MainScreenIcons.Spinner, Color = MainScreenStyle.Primary, RaycastTarget = false });
        spinner.AddComponent<Kavro.App.Widgets.Loader>();
        Label(card, "Text", "Loading...", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(200, 36), 24, MainScreenStyle.SoftInk);
        PopupAnimations.Popup(root, "Card", closeSeconds: 0);
        // Hidden until work begins; whoever shows it has to hide it again.
        root.SetActive(false);
        return root;
    }
}
