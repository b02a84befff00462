using Kavro.Platform.SceneGraph;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Widgets;

/// <summary>
/// The desktop's share sheet: "Edit in Kavro" first for a video Kavro's editor can open, "Copy text"
/// for the shared text, and for a file "Copy file path",
/// "Open folder" and "Open with..." (the configured editor, else the desktop's opener), which opens
/// a link too. Each control says on the panel what it did; whatever nothing could open goes to the
/// address dialog to be copied. Any screen that shares (the Home panel, the gallery, the player) uses it.
/// </summary>
public class SharePanel : Component
{
    public const string FolderOpened = "Opened the folder.";
    public const string Opened = "Opened.";
    public const string NotOpened = "Nothing on this computer could open it.";

    public GameObject Popup { get; init; } = null!;
    public Text TextLabel { get; init; } = null!;
    public Text StatusLabel { get; init; } = null!;
    public GameObject EditInKavroButton { get; init; } = null!;
    public GameObject CopyPathButton { get; init; } = null!;
    public GameObject OpenFolderButton { get; init; } = null!;
    public GameObject OpenWithButton { get; init; } = null!;
    public AddressDialog AddressDialog { get; init; } = null!;

    public ShareItem Item { get; private set; } = new("");

    private IDesktopServices Desktop => Engine.Services.Get<IDesktopServices>();

    public void Show(ShareItem item)
    {
        Item = item;
        TextLabel.text = item.Text;
        StatusLabel.text = "";
        EditInKavroButton.SetActive(item.Edit != null);
        CopyPathButton.SetActive(item.FilePath != null);
        OpenFolderButton.SetActive(item.FilePath != null);
        OpenWithButton.SetActive(item.FilePath != null || item.Link != null);
        Popup.SetActive(true);
    }

    /// <summary>Opens the video in Kavro's own editor.</summary>
    public void EditInKavro()
    {
        if (Item.Edit is not { } edit) return;
        Popup.SetActive(false);
        edit.Open(Engine);
    }

    public void CopyText() => StatusLabel.text = AddressDialog.CopyToClipboard(Engine, Item.Text);

    public void CopyFilePath()
    {
        if (Item.FilePath is { } path) StatusLabel.text = AddressDialog.CopyToClipboard(Engine, path);
    }

    public void OpenFolder()
    {
        if (Item.FilePath is not { } path) return;
        if (Desktop.ShowInFolder(path)) StatusLabel.text = FolderOpened;
        else NotOpenedShow(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public void OpenWith()
    {
        var opened = Item.FilePath is { } path ? Desktop.EditVideo(Item.Text, path)
            : Item.Link is { } link && Desktop.OpenUrl(link);
        if (opened) StatusLabel.text = Opened;
        else if ((Item.FilePath ?? Item.Link) is { } address) NotOpenedShow(address);
    }

    private void NotOpenedShow(string address)
    {
        StatusLabel.text = NotOpened;
        AddressDialog.Show(address);
    }
}
