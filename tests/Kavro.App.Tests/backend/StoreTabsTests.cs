/*
 * Opens the store and checks that its first tab switches on and shows the panel named after it,
 * the tab's name plus "Panel", until that panel is turned off.
 */
using Kavro.Platform.UI;

namespace Kavro.App.Tests.Backend;

public class StoreTabsTests
{
    [Fact]
    public void OpeningTheStore_TurnsItsFirstTabOn_AndTheTabShowsItsPanel_UntilItGoesOff()
    {
        using var app = new BackendScreen(null).Open();
        app.Registered();
        var menus = app.Ui.storeObj.Find("ScreenHeading/Menus")!;
        var first = menus.Transform.GetChild(0).GameObject;
        var panel = app.Ui.storeObj.Find(first.Name + "Panel")!;
        Assert.False(panel.ActiveSelf);

        app.Ui.hideShowPanelUI("Home,Store");
        // The tab is checked only after one frame has run.
        app.Host.Step();

        Assert.True(first.GetComponent<Toggle>()!.IsOn);
        Assert.True(panel.ActiveSelf);
        app.Ui.storePanelSetup(false, panel.Name);
        Assert.False(panel.ActiveSelf);
    }
}
