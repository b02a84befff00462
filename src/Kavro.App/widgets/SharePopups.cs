/*
 * Builds the share panel and the address dialog on one canvas and joins them, so that the panel
 * can hand over an address the desktop could not open. Both begin as the common popup frame, whose
 * children are then looked up by path, moved and given listeners; a child renamed in that frame
 * ends here in a null reference. The dialog is made before the panel's component, which takes it
 * as a property.
 */
using System.Numerics;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;
using static Kavro.App.Widgets.MainScreenWidgets;

namespace Kavro.App.Widgets;

/// <summary>The share panel and the address dialog it falls back on, for any canvas that shares.</summary>
public static class SharePopups
{
    /// <summary>Builds both popups on <paramref name="canvas"/>, the address dialog above the panel.</summary>
    public static (SharePanel Panel, AddressDialog Dialog) Build(GameObject canvas)
    {
        var panelRoot = Popup(canvas, "SharePanel", "Share", "", "Close", null, new Vector2(820, 720));
        var dialog = AddressDialog(canvas);
        var card = panelRoot.Find("PopupDialog")!;
        var text = panelRoot.Find("PopupDialog/TopView/Message")!;
        text.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(740, 130));

        var actions = Rect(card, "Actions", new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(700, 232));
        // Two 340-wide cells and the 20 between them fill the width of 700; five buttons make
        // three rows, 3 * 68 + 2 * 14 = 232, the height of the rectangle. A sixth button still
        // fits, a seventh needs a taller one.
        actions.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(340, 68), Spacing = new Vector2(20, 14), ColumnCount = 2, ChildAlignment = TextAnchor.MiddleCenter,
        });
        // The buttons need the panel for their clicks and the panel needs the buttons as
        // properties. The lambdas capture this variable, not its value, so they see the component
        // assigned below by the time anyone clicks.
        SharePanel panel = null!;
        GameObject Action(string name, string label, Action click) =>
            Button(actions, name, label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 68), MainScreenStyle.Primary,
                click, fontSize: 27);
        var editInKavro = Action("EditInKavroBtn", "Edit in Kavro", () => panel.EditInKavro());
        // Not kept, unlike the other four: SharePanel.Show switches those on and off to suit the
        // item, while the text can be copied for every item.
        Action("CopyTextBtn", "Copy text", () => panel.CopyText());
        var copyPath = Action("CopyPathBtn", "Copy file path", () => panel.CopyFilePath());
        var openFolder = Action("OpenFolderBtn", "Open folder", () => panel.OpenFolder());
        var openWith = Action("OpenWithBtn", "Open with...", () => panel.OpenWith());
        var status = Label(card, "Status", "", new Vector2(0.5f, 1f), new Vector2(0, -550), new Vector2(740, 40), 24,
            MainScreenStyle.SoftInk);

        panel = panelRoot.AddComponent(new SharePanel
        {
            Popup = panelRoot, TextLabel = text.GetComponent<Text>()!, StatusLabel = status, EditInKavroButton = editInKavro,
            CopyPathButton = copyPath, OpenFolderButton = openFolder, OpenWithButton = openWith, AddressDialog = dialog,
        });
        return (panel, dialog);
    }

    private static AddressDialog AddressDialog(GameObject canvas)
    {
        var root = Popup(canvas, "AddressDialog", "Open it yourself", "", "Close", "Copy", new Vector2(860, 460));
        var message = root.Find("PopupDialog/TopView/Message")!;
        message.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(780, 150));
        var status = Label(root.Find("PopupDialog")!, "Status", "", new Vector2(0.5f, 0f), new Vector2(0, 128), new Vector2(780, 36),
            24, MainScreenStyle.SoftInk);
        var dialog = root.AddComponent(new AddressDialog { Popup = root, MessageLabel = message.GetComponent<Text>()!, StatusLabel = status });
        // Plays the closing animation rather than deactivating the root directly; the animation's
        // last event does that.
        root.Find("PopupDialog/BottomView/Button")!.GetComponent<Button>()!.onClick
            .AddListener(() => root.GetComponent<PopupDialogScript>()!.hidePopup());
        root.Find("PopupDialog/BottomView/Button2")!.GetComponent<Button>()!.onClick.AddListener(dialog.Copy);
        return dialog;
    }
}
