/*
 * Drives the share panel and the address dialog on a hosted main screen, with recording fakes for
 * the desktop and clipboard services. xUnit creates a new instance for each case, so the
 * constructor registers a fresh fake desktop each time, while the fake clipboard is registered
 * only by the tests that copy. A test opens the panel through a tile or Show, presses its
 * controls, then compares the recorded desktop calls, the clipboard text and the status label. The
 * fake's Opens flag decides whether the desktop claims success, and so whether the dialog with a
 * copyable address is expected.
 */
using Kavro.App.MainScreen;
using Kavro.App.Widgets;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>Share and Help on a desktop: every control says what it did, and what nothing opens can be copied.</summary>
public sealed class SharePanelTests : IDisposable
{
    private const string Video = "/data/kavro/VideoClips/file_20240203090507.mp4";
    /// <summary>
    /// The order matters: the share tile test compares the buttons' visibility with a list of
    /// booleans position by position.
    /// </summary>
    private static readonly string[] Actions = ["CopyTextBtn", "CopyPathBtn", "OpenFolderBtn", "OpenWithBtn"];
    private readonly MainScreenHost screen = new();
    private readonly FakeDesktop desktop = new();
    private readonly FakeClipboard clipboard = new();

    public SharePanelTests() => screen.Engine.Services.Set<IDesktopServices>(desktop);

    public void Dispose() => screen.Dispose();

    private SharePanel Panel => screen.Ui.sharePanel;
    private AddressDialog Dialog => screen.Ui.addressDialog;

    /// <summary>
    /// Clicks through the hosted screen rather than calling the handler, then runs 0.4 seconds of
    /// frames so that the assertions read the settled panel. A wrong button name makes Find return
    /// null and the test fail.
    /// </summary>
    private void Press(string button)
    {
        screen.Click(Panel.Popup.Find("PopupDialog/Actions/" + button)!);
        screen.Host.Advance(0.4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShareTile_OffersTheTextAndTheLink_AndAnUnopenedLinkCanBeCopied(bool opener)
    {
        screen.Engine.Services.Set<IClipboard>(clipboard);
        desktop.Opens = opener;
        screen.Click(screen.Panel("Home").Find("ShareBtn")!);
        screen.Host.Advance(0.4f);

        Assert.True(Panel.Popup.ActiveSelf);
        var text = UIManager.ShareApplicationText + "https://kavro.app/get";
        Assert.Equal(text, Panel.TextLabel.text);
        // The application share carries text but no file, so the two buttons that need a path,
        // CopyPathBtn and OpenFolderBtn, must be hidden.
        Assert.Equal([true, false, false, true],
            Actions.Select(b => Panel.Popup.Find("PopupDialog/Actions/" + b)!.ActiveSelf));

        Press("CopyTextBtn");
        Assert.Equal((text, AddressDialog.Copied), (clipboard.Text, Panel.StatusLabel.text));

        Press("OpenWithBtn");
        Assert.Equal(["url https://kavro.app/get"], desktop.Calls);
        // The dialog is the fallback: it may appear only when the desktop reported that it opened
        // nothing.
        Assert.Equal(!opener, Dialog.Popup.ActiveSelf);
        Assert.Equal(opener ? SharePanel.Opened : SharePanel.NotOpened, Panel.StatusLabel.text);
        if (opener) return;
        Assert.Contains("https://kavro.app/get", Dialog.MessageLabel.text);
        // CopyTextBtn has already filled the clipboard with text that contains the link. Clearing
        // it proves that the dialog's own button wrote the bare address.
        clipboard.Text = null;
        screen.Click(Dialog.Popup.Find("PopupDialog/BottomView/Button2")!);
        Assert.Equal(("https://kavro.app/get", AddressDialog.Copied), (clipboard.Text, Dialog.StatusLabel.text));
    }

    /// <summary>
    /// Each row gives the button, whether the desktop opens things, the expected call, the text
    /// expected to be offered for copying, and the status. For a refused folder the desktop is
    /// still asked with the full file path, but the dialog ends with the directory
    /// "/data/kavro/VideoClips".
    /// </summary>
    [Theory]
    [InlineData("CopyPathBtn", true, null, Video, AddressDialog.Copied)]
    [InlineData("OpenFolderBtn", true, "folder " + Video, null, SharePanel.FolderOpened)]
    [InlineData("OpenFolderBtn", false, "folder " + Video, "/data/kavro/VideoClips", SharePanel.NotOpened)]
    [InlineData("OpenWithBtn", true, "edit " + Video, null, SharePanel.Opened)]
    [InlineData("OpenWithBtn", false, "edit " + Video, Video, SharePanel.NotOpened)]
    public void SharedVideo_EachControlActsOnTheFile_AndWhatDidNotOpenIsShownToCopy(string button, bool opener,
        string? desktopCall, string? shown, string status)
    {
        screen.Engine.Services.Set<IClipboard>(clipboard);
        desktop.Opens = opener;
        Panel.Show(new ShareItem("Kavro share or upload video.", Video));
        screen.Host.Advance(0.4f);
        Assert.All(Actions, b => Assert.True(Panel.Popup.Find("PopupDialog/Actions/" + b)!.ActiveSelf, b));

        Press(button);

        Assert.Equal(desktopCall == null ? [] : [desktopCall], desktop.Calls);
        Assert.Equal(status, Panel.StatusLabel.text);
        if (button == "CopyPathBtn") Assert.Equal(Video, clipboard.Text);
        // The copy row also has a value in shown, namely the path that was copied, so it is
        // excluded here: copying succeeds without opening the dialog.
        Assert.Equal(button != "CopyPathBtn" && shown != null, Dialog.Popup.ActiveSelf);
        if (Dialog.Popup.ActiveSelf) Assert.EndsWith("\n" + shown, Dialog.MessageLabel.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Help_WithoutAnOpener_ShowsTheChannelAddressToCopy(bool opener)
    {
        desktop.Opens = opener;

        screen.Click(screen.Panel("Home").Find("HelpBtn")!);
        screen.Host.Advance(0.4f);

        Assert.Equal(["url https://www.youtube.com/@kavro"], desktop.Calls);
        Assert.Equal(!opener, Dialog.Popup.ActiveSelf);
        if (!opener) Assert.Equal("https://www.youtube.com/@kavro", Dialog.Address);
    }

    /// <summary>
    /// The fake clipboard is not registered here, so CopyText has no service to write to and must
    /// report that in the status label.
    /// </summary>
    [Fact]
    public void Copy_WithoutAClipboard_SaysSo()
    {
        Panel.Show(new ShareItem("some text"));

        Panel.CopyText();

        Assert.Equal(AddressDialog.NoClipboard, Panel.StatusLabel.text);
    }

    private sealed class FakeDesktop : IDesktopServices
    {
        public bool Opens { get; set; }
        public List<string> Calls { get; } = [];
        /// <summary>
        /// This and SaveToGallery throw, so a panel that took either route would raise an exception
        /// instead of leaving an unexpected call unnoticed.
        /// </summary>
        public void Share(string text, string filePath) => throw new NotSupportedException();
        public string? SaveToGallery(string filePath) => throw new NotSupportedException();
        public bool EditVideo(string text, string filePath) => Record("edit " + filePath);
        public bool ShowInFolder(string filePath) => Record("folder " + filePath);
        public bool OpenUrl(string url) => Record("url " + url);

        /// <summary>
        /// Records the call before answering, so a refused attempt still appears in Calls. The
        /// prefix tells the routes apart, for example "folder " followed by the path.
        /// </summary>
        private bool Record(string call)
        {
            Calls.Add(call);
            return Opens;
        }
    }

    private sealed class FakeClipboard : IClipboard
    {
        public string? Text { get; set; }
        public string? GetText() => Text;
        public void SetText(string text) => Text = text;
    }
}
