/*
 * Covers how the main screen moves between panels, popups, the loader and the store, mostly by
 * calling UIManager and reading which objects are active. A switch is named by a string,
 * "outgoing,incoming", and runs over several frames: the outgoing panel plays its hide animation
 * before the next one appears, while the Store opens on top at once. MainScreenHost.Switch waits a
 * second for this to finish; tests that look at the middle of a switch call hideShowPanelUI and
 * step single frames instead. Each test has its own screen, but the return-from-shooting flags are
 * static and shared.
 */
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.App.Shooting;
using Kavro.App.Widgets;
using Kavro.Platform.Input;
using Kavro.Platform.Services;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class PanelSwitchTests : IDisposable
{
    private static readonly string[] HiddenAtStart = ["ChooseCharecter", "CustomizeCharecter", "Store", "Gallery"];
    private static readonly string[] StoreTabs = ["Credits", "Watermark"];
    private readonly MainScreenHost screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// Reads the panel's own active flag, so a panel still playing its hide animation counts as
    /// shown.
    /// </summary>
    private bool Shown(string panel) => screen.Panel(panel).ActiveSelf;

    [Fact]
    public void FirstFrame_OnlyHomeIsShown()
    {
        Assert.True(Shown("Home"));
        Assert.All(HiddenAtStart, p => Assert.False(Shown(p)));
    }

    /// <summary>
    /// When both requests are set the Store wins and the gallery stays out of it. The Store lies
    /// over Home, so Home stays shown, while the Gallery takes Home's place.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Store", true)]
    [InlineData(true, true, "Store", true)]
    [InlineData(false, true, "Gallery", false)]
    public void ReturnFromShooting_WithARequest_OpensStoreOverHome_OrGalleryInsteadOfHome(bool store, bool gallery, string opened, bool homeStays)
    {
        (GameHelper.isStoreEnabled, GameHelper.isGalleryEnabled) = (store, gallery);
        // The flags are static and so survive the reload. Opening the screen consumes them,
        // including the one that lost; a flag left set would open a panel again on the next
        // return.
        screen.Open();
        screen.Host.Advance(1f);

        Assert.True(Shown(opened));
        Assert.Equal(homeStays, Shown("Home"));
        Assert.Equal((false, false), (GameHelper.isStoreEnabled, GameHelper.isGalleryEnabled));
    }

    [Fact]
    public void Switch_HidesTheOutgoingPanelFirst_ThenShowsTheIncomingOneWithItsAnimation()
    {
        screen.Ui.hideShowPanelUI("Home,ChooseCharecter");
        screen.Host.Step();

        // After one frame only the hide has begun: Home is still active and the incoming panel is
        // not.
        Assert.Equal(UIManager.HideState, MainScreenHost.State(screen.Panel("Home")));
        Assert.False(Shown("ChooseCharecter"));

        screen.Host.RunUntil(() => Shown("ChooseCharecter"), 1f);
        Assert.False(Shown("Home"));
        Assert.Equal(UIManager.ShowState, MainScreenHost.State(screen.Panel("ChooseCharecter")));
    }

    /// <summary>
    /// The second request arrives while Home is still hiding. Only the latest target may appear
    /// when the hide ends, so the pending ChooseCharecter is dropped.
    /// </summary>
    [Fact]
    public void SecondSwitch_BeforeTheHideEnds_RedirectsThePendingShow()
    {
        screen.Ui.hideShowPanelUI("Home,ChooseCharecter");
        screen.Host.Step();
        screen.Ui.hideShowPanelUI("Home,Gallery");
        screen.Host.Advance(1f);

        Assert.True(Shown("Gallery"));
        Assert.False(Shown("ChooseCharecter"));
        Assert.False(Shown("Home"));
    }

    [Fact]
    public void Store_OpensOverTheCurrentPanel_HidingPlayers_AndStoreNoneShowsThemAgain()
    {
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.addCharecterToUI(0);
        // The references are taken while the models are showing, because the same objects are
        // checked again after they have been hidden and brought back.
        var models = new[] { screen.StripModel(0), screen.StripModel(1), screen.LineUpModel(0) };

        screen.Ui.hideShowPanelUI("ChooseCharecter,Store");
        screen.Host.Step();

        Assert.True(Shown("Store"));
        Assert.True(Shown("ChooseCharecter"));
        Assert.Equal(UIManager.StoreState, MainScreenHost.State(screen.Panel("Store")));
        Assert.All(models, m => Assert.False(m.ActiveSelf));

        // None as the incoming name means that the Store goes and nothing new is shown; the panel
        // underneath was active the whole time.
        screen.Switch("Store,None");

        Assert.False(Shown("Store"));
        Assert.True(Shown("ChooseCharecter"));
        Assert.All(models, m => Assert.True(m.ActiveSelf));
    }

    /// <summary>
    /// The first Store opening hides the strip models and remembers them. The second happens from
    /// Home, where no players are showing, and must not replace that remembered set with an empty
    /// one, or the models would stay hidden for good.
    /// </summary>
    [Fact]
    public void StoreOpenedWithNoPlayers_KeepsTheEarlierHiddenSet()
    {
        screen.Switch("Home,ChooseCharecter");
        var model = screen.StripModel(0);
        screen.Ui.hideShowPanelUI("ChooseCharecter,Store");
        screen.Host.Step();
        screen.Ui.hideShowPanelUI("ChooseCharecter,Home");
        screen.Host.Advance(1f);

        screen.Switch("Home,Store");
        screen.Switch("Store,None");

        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void LeavingTheEditor_ReloadsTheSavedRoster_DroppingUnsavedEdits()
    {
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.addCharecterToUI(1);
        // Makes the popup's target the character with roster index 1, standing at line-up position
        // 0, so the editor opens on the one edited below.
        screen.Ui.setPopupWindowPos(0, 276, "CHR2_1", 0);
        screen.Switch("ChooseCharecter,CustomizeCharecter");
        // Changed in memory only. Leaving the editor reads the roster from the store again, so the
        // saved Men-Hair-1 comes back.
        screen.Saver.charectors[1].hair = "Women-Hair-2";

        screen.Switch("CustomizeCharecter,ChooseCharecter");

        Assert.Equal("Men-Hair-1", screen.Saver.charectors[1].hair);
        Assert.True(Shown("ChooseCharecter"));
    }

    /// <summary>
    /// The two cases sit on either side of the price: 4 credits raise the popup and stay on the
    /// main screen, while 5 show the loader and lead to the shooting scene.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void OpenVideoShootingScene_NeedsFiveCredits(int credits, bool loads)
    {
        screen.Credits(credits);
        screen.Ui.openVideoShootingScene();

        Assert.Equal(!loads, screen.Ui.creditReqirePopup.ActiveSelf);
        Assert.Equal(loads, screen.Ui.loaderUI.ActiveSelf);
        // The loader or popup is up at once, but the scene changes only on later frames.
        screen.Host.Advance(0.5f);
        Assert.Equal(loads ? ShootingScene.Name : MainScreenScene.Name, screen.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The amount is put before the base message, not before whatever the label says now; otherwise
    /// the second call would give "10 50 " and the message.
    /// </summary>
    [Fact]
    public void ShowErrorAnim_TwiceInARow_ShowsTheLastAmountBeforeTheBaseMessage()
    {
        var label = screen.Ui.creditReqirePopup.Find("PopupDialog/TopView/Message")!.GetComponent<Text>()!;
        // Read before the first call, since the label is overwritten by it.
        var baseMessage = label.text;

        screen.Ui.showErrorAnim(50);
        screen.Ui.showErrorAnim(10);

        Assert.Equal("10 " + baseMessage, label.text);
        Assert.True(screen.Ui.creditReqirePopup.ActiveSelf);
    }

    [Fact]
    public void VersionLabel_IsVTheVersionTheDeviceIdAndTheTag()
    {
        var device = screen.Engine.Services.Get<DeviceFacts>();

        Assert.Equal("V1.5" + device.DeviceUniqueIdentifier + "cue71ub5", screen.Ui.appIdtxt.text);
    }

    [Fact]
    public void Popups_OpenByActivation_CloseThroughClosePopup_AndEscapeClosesTheTopOne()
    {
        screen.Ui.showSaveSettingPopup(true);
        screen.Ui.showInternetPopup(true, false);
        screen.Host.Step();

        // Escape starts the close animation of the top popup only. The object goes inactive when
        // that has played, hence the half second before the next check.
        screen.Host.PressKey(Key.Escape);
        Assert.Equal(PopupDialogScript.CloseState, MainScreenHost.State(screen.Ui.NoInterNetPopup));
        screen.Host.Advance(0.5f);

        Assert.False(screen.Ui.NoInterNetPopup.ActiveSelf);
        Assert.True(screen.Ui.SaveSettingPopup.ActiveSelf);
        screen.Ui.showSaveSettingPopup(false);
        screen.Host.Advance(0.5f);
        Assert.False(screen.Ui.SaveSettingPopup.ActiveSelf);
    }

    /// <summary>
    /// A gate dialog takes Escape without closing and without letting it through, so the
    /// save-settings popup beneath stays open as well.
    /// </summary>
    [Theory]
    [InlineData("UnsupportedDialog")]
    [InlineData("InternetCheckDialogFirst")]
    public void GateDialogs_StayOpenOnEscape_AndKeepThePopupsBelowThemOpenToo(string gate)
    {
        var dialog = screen.Engine.Scenes.Find("PopupCanvas")!.Find(gate)!;
        screen.Ui.showSaveSettingPopup(true);
        dialog.SetActive(true);
        screen.Host.Step();

        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(0.5f);

        Assert.True(dialog.ActiveSelf);
        Assert.NotEqual(PopupDialogScript.CloseState, MainScreenHost.State(dialog));
        Assert.True(screen.Ui.SaveSettingPopup.ActiveSelf);
    }

    [Fact]
    public void Loader_IsNotClosedByEscape_OnlyByShowLoaderFalse()
    {
        screen.Ui.showLoader(true);
        screen.Host.PressKey(Key.Escape);
        screen.Host.Advance(0.5f);
        Assert.True(screen.Ui.loaderUI.ActiveSelf);

        screen.Ui.showLoader(false);
        screen.Host.Advance(0.5f);

        Assert.False(screen.Ui.loaderUI.ActiveSelf);
    }

    // The overlay holds the screen back only while the work runs: the next frame takes the pointer.
    [Fact]
    public void Loader_IsGoneOnTheFrameAfterItIsClosed()
    {
        screen.Ui.showLoader(true);
        screen.Host.Advance(0.5f);

        screen.Ui.showLoader(false);
        screen.Host.Step();

        Assert.False(screen.Ui.loaderUI.ActiveSelf);
    }

    [Fact]
    public void SaveSettingPopup_Confirm_SavesAndCloses()
    {
        // The changed setting lives only in memory until the popup's confirm button saves it; the
        // stored text is searched for it below.
        screen.Saver.gameSettings.quality = 1;
        screen.Ui.showSaveSettingPopup(true);
        screen.Host.Step(2);

        screen.Click(screen.Ui.SaveSettingPopup.Find("PopupDialog/BottomView/Button2")!);
        screen.Host.Advance(0.5f);

        Assert.False(screen.Ui.SaveSettingPopup.ActiveSelf);
        Assert.Contains("\"quality\":1", screen.Engine.Services.Get<Kavro.Platform.Storage.PlainPrefStore>().GetString("GameSetting"));
    }

    [Fact]
    public void HomeButtons_SwitchPanels_ThroughTheRealInputPath()
    {
        screen.Click(screen.Panel("Home").Find("ShootBtn")!);
        screen.Host.Advance(1f);

        Assert.True(Shown("ChooseCharecter"));
        Assert.False(Shown("Home"));
    }

    [Fact]
    public void LeavingTheStore_PutsTheSavedWatermarkTextBack()
    {
        screen.Saver.WaterMark.text = "My Studio";
        // This saved text is what must come back. The input field and the record are then both
        // overwritten without a save, as by a purchase never made, and closing the Store restores
        // both.
        screen.Saver.Save();
        screen.Switch("Home,Store");
        screen.Ui.waterMarkInput.text = "unpaid";
        screen.Saver.WaterMark.text = "unpaid";

        screen.Switch("Store,None");

        Assert.Equal("My Studio", screen.Ui.waterMarkInput.text);
        Assert.Equal("My Studio", screen.Saver.WaterMark.text);
        Assert.True(Shown("Home"));
    }

    [Fact]
    public void StoreOpening_SelectsTheFirstTab_RaisingItsHandlerEvenWhenAlreadyOn()
    {
        var menus = screen.Ui.storeObj.Find("ScreenHeading/Menus")!;
        var tabs = StoreTabs.Select(n => menus.AddChild(n, rect: true).AddComponent<Toggle>()).ToArray();
        // Ahead of the tabs the layout made.
        for (var i = 0; i < tabs.Length; i++) tabs[i].Transform.SiblingIndex = i;
        var shown = new List<string>();
        foreach (var tab in tabs) tab.onValueChanged.AddListener(on => { if (on) shown.Add(tab.GameObject.Name); });
        // The first tab is already on, set without raising its handler. A plain assignment of the
        // same value could pass unnoticed, so the single entry collected below shows that opening
        // the Store raises the handler itself.
        tabs[0].SetIsOnWithoutNotify(true);

        screen.Ui.hideShowPanelUI("Home,Store");

        Assert.Equal(["Credits"], shown);
        Assert.True(tabs[0].IsOn);
    }

    [Fact]
    public void PopupYes_ResetsTheEditorToItsCategoryList()
    {
        var assets = screen.Ui.ChAssets;
        // Sets up an editor left on another page: an extra panel showing and the category list
        // off. Yes must hide every such page and bring the list back.
        var hair = assets.AddChild("HairPanel", rect: true);
        assets.Find("Category")!.SetActive(false);
        screen.Switch("Home,ChooseCharecter");
        screen.Ui.addCharecterToUI(0);
        screen.Ui.setPopupWindowPos(0, 276, "CHR_0", 0);
        screen.Host.Step();

        screen.Click(screen.Ui.popupWindow.GameObject.Find("Yes")!);
        screen.Host.Advance(1f);

        Assert.False(hair.ActiveSelf);
        Assert.True(assets.Find("Category")!.ActiveSelf);
        Assert.True(Shown("CustomizeCharecter"));
        // The popup's target was roster index 0, and that is the character the editor works on.
        Assert.Equal(0, screen.Saver.actPos);
    }
}
