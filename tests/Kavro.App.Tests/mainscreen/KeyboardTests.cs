/*
 * Drives the main screen with key presses and pointer events sent to the headless host, then reads
 * which panels, popups and focus result. Each test gets its own MainScreenHost, which has already
 * opened Home and put the connection dialog away. The pattern is to bring the screen to a state,
 * send input, advance the host's time so that closing animations finish, and only then assert.
 * Tests that need the character popup start from OpenCharacterPopup, and the Escape helper joins
 * the key press and the wait for tests that step back several times.
 */
using Kavro.App.MainScreen;
using Kavro.Platform.Input;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The main screen by keyboard, and the character popup's outside click, through the real input path.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// Looked up from the engine on each read, so an assertion sees the focus as it stands after
    /// the latest key or click.
    /// </summary>
    private KeyboardFocus Focus => KeyboardFocus.Of(screen.Engine)!;

    /// <summary>Opens the character popup over the first line-up model, the way a tap on it does.</summary>
    private void OpenCharacterPopup()
    {
        // The order matters: the panel must be up before a model is added, and the added model
        // needs a frame before Tap, which throws when the model has no rectangle on screen.
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.addCharecterToUI(0);
        screen.Host.Step();
        screen.Tap(screen.LineUpModel(0));
        Assert.True(screen.Ui.popupWindow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_ClosesTheStore()
    {
        screen.Switch("Home,Store");
        Assert.True(screen.Ui.storeObj.ActiveSelf);

        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(1f);

        Assert.False(screen.Ui.storeObj.ActiveSelf);
        Assert.True(screen.Panel("Home").ActiveSelf);
    }

    /// <summary>
    /// One Escape closes one popup. The save-settings popup lies above the character popup, so the
    /// first press takes it and leaves the other open for the second press.
    /// </summary>
    [Fact]
    public void Escape_ClosesTheCharacterPopup_ButAPopupAboveItFirst()
    {
        OpenCharacterPopup();
        screen.Ui.showSaveSettingPopup(true);
        screen.Host.Step();

        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(0.5f);
        Assert.False(screen.Ui.SaveSettingPopup.ActiveSelf);
        Assert.True(screen.Ui.popupWindow.GameObject.ActiveSelf);

        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(0.5f);
        Assert.False(screen.Ui.popupWindow.GameObject.ActiveSelf);
        // Escape only dismisses the popup; the character it was opened for stays in the line-up.
        Assert.Equal(["CHR_0"], screen.LineUpNames);
    }

    [Fact]
    public void Escape_UnderAGateDialog_LeavesTheStoreOpen()
    {
        screen.Switch("Home,Store");
        // Activated directly, since the host put this dialog away while opening the screen. While
        // it is up, Escape must reach neither the dialog nor the Store beneath it.
        screen.Ui.gameHelper.internetCheckDialogFirst.SetActive(true);
        screen.Host.Step();

        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(1f);

        Assert.True(screen.Ui.gameHelper.internetCheckDialogFirst.ActiveSelf);
        Assert.True(screen.Ui.storeObj.ActiveSelf);
    }

    [Fact]
    public void PressOutsideTheCharacterPopup_ClosesIt_APressOnItsButtonsDoesNot()
    {
        OpenCharacterPopup();
        var popup = screen.Ui.popupWindow.GameObject;

        // The press is sent as separate down and up events with a frame between them, so that a
        // popup closing on either half would be caught.
        screen.Host.Send(InputEvent.Down(screen.Centre(popup)));
        screen.Host.Step();
        screen.Host.Send(InputEvent.Up(screen.Centre(popup)));
        screen.Host.Advance(0.5f);
        Assert.True(popup.ActiveSelf);

        // The hint belongs to the panel and lies outside the popup, so a full click there counts
        // as an outside press. It closes the popup without removing CHR_0.
        screen.Host.Click(screen.Centre(screen.Panel("ChooseCharecter").Find("Hint")!));
        screen.Host.Advance(0.5f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(["CHR_0"], screen.LineUpNames);
    }

    [Fact]
    public void Tab_MovesTheFocusOverTheFrontPanelsButtonsInReadingOrder_AndEnterPressesIt()
    {
        Assert.Null(Focus.Focused);
        // The inbox's bell sits at the top; once the place carousel runs, its current card's button comes next.
        screen.Host.Advance(1.2f);

        screen.Host.PressKey(Key.Tab);
        Assert.Equal("NotifyBtn", Focus.Focused?.GameObject.Name);
        screen.Host.PressKey(Key.Tab);
        Assert.Equal("Button", Focus.Focused?.GameObject.Name);
        Assert.True(Focus.Focused!.Transform.IsChildOf(screen.Ui.Enviroment.Transform));
        screen.Host.PressKey(Key.Tab);
        Assert.Equal("ShootBtn", Focus.Focused?.GameObject.Name);
        screen.Host.PressKey(Key.Tab);
        Assert.Equal("StoreBtn", Focus.Focused?.GameObject.Name);
        // Shift+Tab steps back from StoreBtn and the plain Tab steps forward again, so the two
        // moves cancel out. Shift must be released in between, or the second Tab would go
        // backwards too.
        screen.Host.Send(InputEvent.Press(Key.LeftShift));
        screen.Host.PressKey(Key.Tab);
        screen.Host.Send(InputEvent.Release(Key.LeftShift));
        screen.Host.PressKey(Key.Tab);
        Assert.Equal("StoreBtn", Focus.Focused?.GameObject.Name);

        screen.Host.PressKey(Key.Enter);
        screen.Host.Advance(1f);
        Assert.True(screen.Ui.storeObj.ActiveSelf);

        // The focus follows the front: the Store's own buttons now.
        screen.Host.PressKey(Key.Tab);
        Assert.True(Focus.Focused!.Transform.IsChildOf(screen.Ui.storeObj.Transform));
    }

    /// <summary>
    /// Tab first gives the focus somewhere to be, otherwise the final null would prove nothing. The
    /// click lands on the title.
    /// </summary>
    [Fact]
    public void PointerPress_PutsTheFocusAway()
    {
        screen.Host.PressKey(Key.Tab);
        Assert.NotNull(Focus.Focused);

        screen.Host.Click(screen.Centre(screen.Panel("Home").Find("Title")!));

        Assert.Null(Focus.Focused);
    }

    private void Escape()
    {
        // The second of waiting lets the closing and opening animations end, so the next Escape
        // meets a settled screen.
        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(1f);
    }

    /// <summary>
    /// Each Escape undoes one level: colour picker, Hair page, category list, line-up panel, Home.
    /// The set-up goes down the same levels by clicks, starting with the popup's Yes button.
    /// </summary>
    [Fact]
    public void Escape_StepsBackOutOfTheEditor_PageByPage_ToHome()
    {
        OpenCharacterPopup();
        screen.Click(screen.Ui.popupWindow.GameObject.Find("Yes")!);
        screen.Host.Advance(1f);
        var editor = screen.Panel(UIManager.CustomizePanel);
        screen.Click(screen.Ui.ChAssets.Find("Category/" + UIManager.FirstList + "/Hair")!);
        screen.Click(screen.Ui.ChAssets.Find("Hair/ColorIcon")!);
        Assert.True(screen.Ui.colorPickerObj.ActiveSelf);

        Escape();
        Assert.False(screen.Ui.colorPickerObj.ActiveSelf);
        Assert.True(screen.Ui.ChAssets.Find("Hair")!.ActiveSelf);
        Escape();
        Assert.False(screen.Ui.ChAssets.Find("Hair")!.ActiveSelf);
        Assert.True(screen.Ui.ChAssets.Find("Category")!.ActiveSelf);

        // A gate dialog holds the editor where it is.
        screen.Ui.gameHelper.internetCheckDialogFirst.SetActive(true);
        // With the dialog up the press is swallowed. The dialog is then switched off by hand,
        // because Escape does not close it, and the next press leaves the editor.
        Escape();
        Assert.True(editor.ActiveSelf);
        screen.Ui.gameHelper.internetCheckDialogFirst.SetActive(false);

        Escape();
        Assert.False(editor.ActiveSelf);
        Assert.True(screen.Panel("ChooseCharecter").ActiveSelf);
        Escape();
        Assert.False(screen.Panel("ChooseCharecter").ActiveSelf);
        Assert.True(screen.Panel("Home").ActiveSelf);
    }

    [Fact]
    public void Escape_LeavesTheGalleryForHome_AndHomeStays()
    {
        screen.Switch("Home,Gallery");
        Escape();
        Assert.False(screen.Panel("Gallery").ActiveSelf);
        Assert.True(screen.Panel("Home").ActiveSelf);
        // Home is the last level, so a further Escape has nothing to step back to and must leave
        // it shown.
        Escape();
        Assert.True(screen.Panel("Home").ActiveSelf);
    }
}
