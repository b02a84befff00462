/*
 * Checks what paid actions and awards do to three copies of the balance: the server's, the one in
 * the prefs and the one on the labels. Tests that need real accounting start with RegisteredAsync
 * and a RealServer, where a new device gets 20 credits. Tests of local checks and odd replies use
 * a CannedServer, whose queue shows whether a request was sent at all. In both cases the
 * registration must finish before a balance is set or an action tried, and results are awaited by
 * pumping frames.
 */
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.App.Widgets;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

public class CreditsTests
{
    /// <summary>
    /// The second button of the dialogs pressed here: it confirms in the spend popup, leads to the
    /// Store in the too-few-credits notice and tries again in the award retry dialog.
    /// </summary>
    private const string ConfirmPath = "PopupDialog/BottomView/Button2";
    /// <summary>
    /// The canned server gives this reply to the registration too, so a test writes its own balance
    /// to the prefs only after the registration has ended.
    /// </summary>
    private const string Accepted = """{"status":"success","data":{"credits":0}}""";

    /// <summary>A registered device on a fresh main screen, its welcome put away.</summary>
    private static async Task<BackendScreen> RegisteredAsync(RealServer server, int balance = 20)
    {
        var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Helper.congDialog.SetActive(false);
        if (balance != 20)
        {
            // The registration granted 20, so a wanted 5 is a change of -15 on the server. The
            // device learns of it only by registering again, hence the second Open.
            await server.ChangeAsync(app.Device, balance - 20);
            app.Open();
            app.Registered();
        }
        return app;
    }

    /// <summary>A main screen whose stored balance is set by hand, talking to a canned server.</summary>
    private static BackendScreen Canned(CannedServer server, int balance)
    {
        var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        // Drops the registration's own request, so that a later check for an empty queue concerns
        // only the action under test.
        while (server.Requests.TryDequeue(out _)) { }
        app.Helper.congDialog.SetActive(false);
        app.Prefs.SetInt(UIManager.CreditKey, balance);
        app.Helper.refreshCeaditsUI();
        return app;
    }

    /// <summary>The spend popup keeps its price and says what it is for and the balance after it; the welcome says what credits buy.</summary>
    [Theory]
    [InlineData(GameHelper.AddCharacterType, 20, "-10 Credits", "New character: 20 -> 10")]
    [InlineData(GameHelper.SaveCharacterType, 7, "-5 Credits", "Save character: 7 -> 2")]
    [InlineData(GameHelper.WatermarkType, 50, "-50 Credits", "New watermark: 50 -> 0")]
    [InlineData(GameHelper.SaveVideoType, 5, "-5 Credits", "Save video: 5 -> 0")]
    public void SpendPopup_SaysThePrice_WhatItIsFor_AndTheBalanceAfter(string type, int balance, string price, string detail)
    {
        using var server = new CannedServer(Accepted);
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        Assert.Equal("Credits buy characters (10), saves (5) and a watermark (50).", BackendScreen.Label(app.Helper.congDialog, "PopupDialog/Buys"));
        app.Helper.congDialog.SetActive(false);
        // The labels are not refreshed here: the expected detail, such as 7 -> 2 for a save, shows
        // that the popup works from the stored balance.
        app.Prefs.SetInt(UIManager.CreditKey, balance);

        app.Ui.creditShow(type);

        Assert.True(app.Ui.creaditPupup.ActiveSelf);
        Assert.Equal(price, app.Ui.creditsValText.text);
        Assert.Equal(detail, BackendScreen.Label(app.Ui.creaditPupup, CreditPopups.DetailPath));
    }

    /// <summary>Too few credits: the notice says how many the action needs and how many more, and its Earn leads to the Store's Earn tab.</summary>
    [Theory]
    [InlineData(GameHelper.AddCharacterType, 4, "10 credits needed for a new character: you have 4, so 6 more.")]
    [InlineData(GameHelper.WatermarkType, 49, "50 credits needed for a new watermark: you have 49, so 1 more.")]
    [InlineData(GameHelper.SaveVideoType, 0, "5 credits needed for saving a video: you have 0, so 5 more.")]
    [InlineData(CreditPopups.ShootingType, 3, "5 credits needed for shooting a video: you have 3, so 2 more.")]
    public void TooFewCredits_SaysHowManyMoreForWhat_AndEarnOpensTheEarnTab(string type, int balance, string said)
    {
        using var server = new CannedServer(Accepted);
        using var app = Canned(server, balance);
        // Shooting has its own entry point, which must end in the same notice: with 3 credits and
        // a price of 5 it asks for 2 more.
        if (type == CreditPopups.ShootingType) app.Ui.openVideoShootingScene();
        else app.Ui.creditShow(type);

        Assert.False(app.Ui.creaditPupup.ActiveSelf);
        Assert.True(app.Ui.creditReqirePopup.ActiveSelf);
        Assert.Equal(said + " Earn them in the Store with a short video or the wheel.",
            BackendScreen.Label(app.Ui.creditReqirePopup, "PopupDialog/TopView/Message"));
        app.Press(app.Ui.creditReqirePopup, ConfirmPath);
        Assert.True(app.Pump(() => app.Ui.storeObj.ActiveSelf && app.Ui.storeObj.Find("EarnPanel")!.ActiveSelf));
        Assert.True(app.Pump(() => !app.Ui.creditReqirePopup.ActiveSelf));
    }

    /// <summary>
    /// Follows one purchase from popup to result: 20 - 10 = 10 must appear on the server, in the
    /// prefs and on both labels, with exactly one character added.
    /// </summary>
    [Fact]
    public async Task AddCharacter_Confirmed_LeavesTenOnTheServerAndOnScreen()
    {
        await using var server = await RealServer.StartAsync();
        using var app = await RegisteredAsync(server);
        var roster = app.Ui.gameSaver.charectors.Count;

        app.Ui.creditShow(GameHelper.AddCharacterType);
        Assert.True(app.Ui.creaditPupup.ActiveSelf);
        Assert.Equal("-10 Credits", app.Ui.creditsValText.text);
        Assert.Equal("addCh", BackendScreen.Label(app.Ui.creaditPupup, UIManager.CreditTypePath));

        app.Press(app.Ui.creaditPupup, ConfirmPath);
        // The roster grows only after the purchase is accepted, so this waits for the reply; the
        // next call then waits for the busy overlay to go before the balances are read.
        Assert.True(app.Pump(() => app.Ui.gameSaver.charectors.Count == roster + 1));
        app.Registered();

        Assert.Equal(10, await server.BalanceAsync(app.Device));
        Assert.Equal(10, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal("10", app.Helper.creditsTxt!.text);
        Assert.Equal("10", app.Helper.creditsTxt2!.text);
        Assert.True(app.Pump(() => !app.Ui.creaditPupup.ActiveSelf));
    }

    [Fact]
    public async Task SaveCharacter_WithFiveCredits_LeavesZero_SavesTheRoster_AndReturnsToIt()
    {
        await using var server = await RealServer.StartAsync();
        using var app = await RegisteredAsync(server, balance: 5);
        // The argument names the panel to hide, then the panel to show. A second of game time
        // passes after each switch, so that one change of panel is over before the next step.
        app.Ui.hideShowPanelUI("Home,ChooseCharecter");
        app.Host.Advance(1f);
        app.Ui.hideShowPanelUI("ChooseCharecter,CustomizeCharecter");
        app.Host.Advance(1f);
        app.Ui.gameSaver.charectors[0].name = "Edited";

        app.Ui.creditShow(GameHelper.SaveCharacterType);
        Assert.Equal("-5 Credits", app.Ui.creditsValText.text);
        app.Press(app.Ui.creaditPupup, ConfirmPath);
        // The return to the roster panel marks the end of the save, so the balances are read only
        // after it.
        Assert.True(app.Pump(() => app.Ui.mainCanvas.Find("ChooseCharecter")!.ActiveSelf));

        Assert.Equal(0, await server.BalanceAsync(app.Device));
        Assert.Equal(0, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal("0", app.Helper.creditsTxt!.text);
        Assert.False(app.Ui.mainCanvas.Find("CustomizeCharecter")!.ActiveSelf);
        // Reads the roster back from storage, so the edited name counts only if the paid save
        // wrote it.
        app.Ui.gameSaver.Load();
        Assert.Equal("Edited", app.Ui.gameSaver.charectors[0].name);
    }

    /// <summary>
    /// The first three cases are one credit short: 49 of 50, 9 of 10 and 4 of 5. The last can pay
    /// its 10 but already has 7 characters, so it gets the roster warning instead. The last column
    /// is the number the notice opens with, which is the full price and not the shortfall; 0 skips
    /// that check.
    /// </summary>
    [Theory]
    [InlineData("watermark", 49, 3, "creditReqirePopup", 50)]
    [InlineData("addCh", 9, 3, "creditReqirePopup", 10)]
    [InlineData("saveCh", 4, 3, "creditReqirePopup", 5)]
    [InlineData("addCh", 10, 7, "charactorWarmDialog", 0)]
    public void CreditShow_WithoutEnoughCreditsOrRoom_WarnsAndOffersNothing(string type, int balance, int roster, string shown, int missing)
    {
        using var server = new CannedServer(Accepted);
        using var app = Canned(server, balance);
        var saver = app.Ui.gameSaver;
        while (saver.charectors.Count < roster) saver.charectors.Add(saver.charectors[0]);

        app.Ui.creditShow(type);

        var notice = shown == "creditReqirePopup" ? app.Ui.creditReqirePopup : app.Ui.charactorWarmDialog;
        Assert.True(notice.ActiveSelf);
        Assert.False(app.Ui.creaditPupup.ActiveSelf);
        if (missing > 0) Assert.StartsWith(missing + " ", BackendScreen.Label(notice, "PopupDialog/TopView/Message"));
        // Leaves real time for a request to arrive, since an empty queue straight after the call
        // would prove little.
        app.PumpFor(0.3);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void ConfirmPopup_Cancelled_ClosesWithoutARequest()
    {
        using var server = new CannedServer(Accepted);
        using var app = Canned(server, 20);
        var roster = app.Ui.gameSaver.charectors.Count;

        app.Ui.creditShow(GameHelper.AddCharacterType);
        // The first button cancels, where ConfirmPath names the second.
        app.Press(app.Ui.creaditPupup, "PopupDialog/BottomView/Button");

        Assert.True(app.Pump(() => !app.Ui.creaditPupup.ActiveSelf));
        app.PumpFor(0.3);
        Assert.Empty(server.Requests);
        Assert.Equal(roster, app.Ui.gameSaver.charectors.Count);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
    }

    /// <summary>
    /// With 9 stored and 10 to remove, the change is turned down on the device. The callback must
    /// still run, once and with false, so a caller waiting for the outcome is not left hanging.
    /// </summary>
    [Fact]
    public void Removal_AboveTheBalance_FailsOnce_WithoutARequest()
    {
        using var server = new CannedServer(Accepted);
        using var app = Canned(server, 9);
        var outcomes = new List<bool>();

        app.Helper.AddOrRemoveMoney(outcomes.Add, 10, GameHelper.Constants.MONEY_TYPE_REMOVE);
        // Pumps for a fixed time instead of stopping at the first outcome, so that a second
        // callback would be seen as well.
        app.PumpFor(0.5);

        Assert.Equal([false], outcomes);
        Assert.Empty(server.Requests);
        Assert.Equal(9, app.Prefs.GetInt(UIManager.CreditKey));
    }

    /// <summary>
    /// A change counts as made only when both the HTTP status and the body say so: an error in a
    /// 200 reply, a success in a 500 reply and a body that is not JSON must all report false.
    /// </summary>
    [Theory]
    [InlineData(200, """{"status":"error","message":"not enough credits"}""")]
    [InlineData(500, """{"status":"success"}""")]
    [InlineData(200, "not json")]
    public void Change_RefusedOrFailed_LeavesTheBalanceAndLabels(int status, string body)
    {
        using var server = new CannedServer(Accepted);
        using var app = Canned(server, 12);
        // Set after Canned returns, so the registration still got its good reply and only the
        // change meets the failure.
        server.Status = status;
        server.Body = body;
        var outcomes = new List<bool>();

        app.Helper.AddOrRemoveMoney(outcomes.Add, 10, GameHelper.Constants.MONEY_TYPE_REMOVE);
        Assert.True(app.Pump(() => outcomes.Count > 0));

        Assert.Equal([false], outcomes);
        Assert.Equal(12, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal("12", app.Helper.creditsTxt!.text);
        Assert.True(server.Requests.TryPeek(out var sent));
        // The stored 12 covers the 10, so the request does go out, with the amount unsigned and
        // the direction in cType. The check stops before the key's value, which the test does not
        // know.
        Assert.Contains("&credit=10&cType=0&type=AddRemoveCredit&requestKey=", sent!.Body);
    }

    [Fact]
    public void DeductCredits_Offline_ShowsTheConnectionDialog_AndChargesNothing()
    {
        using var server = new CannedServer(Accepted);
        using var app = Canned(server, 20);
        var roster = app.Ui.gameSaver.charectors.Count;
        app.Network.IsReachable = false;

        // Calls the deduction directly, past the popup, so the network check is shown to be part
        // of the deduction itself.
        app.Helper.deductCredits(GameHelper.AddCharacterType);
        app.PumpFor(0.5);

        Assert.True(app.Helper.internetCheckDialog.ActiveSelf);
        Assert.False(app.Ui.loaderUI.ActiveSelf);
        Assert.Empty(server.Requests);
        Assert.Equal(roster, app.Ui.gameSaver.charectors.Count);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));
    }

    /// <summary>
    /// Tells two failures apart. A stopped server brings a notice that nothing was charged, while a
    /// refusal by a running server shows none. Both leave the roster and the stored 20 as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData("unreachable", true)]
    [InlineData("refused", false)]
    public async Task PaidAction_WhoseServerCannotBeReached_SaysNothingWasCharged_AndARefusalStaysSilent(string failure, bool notice)
    {
        await using var server = await RealServer.StartAsync();
        using var app = await RegisteredAsync(server);
        var roster = app.Ui.gameSaver.charectors.Count;
        // For the refusal the server's balance drops to 20 - 15 = 5 while the device still stores
        // 20, so the local check passes and it is the server that turns down the 10.
        if (failure == "unreachable") await server.StopAsync();
        else await server.ChangeAsync(app.Device, -15);

        app.Ui.creditShow(GameHelper.AddCharacterType);
        app.Press(app.Ui.creaditPupup, ConfirmPath);
        // Waits for the busy overlay of the purchase to go; the registration was over long before.
        app.Registered();
        app.PumpFor(0.2);

        Assert.Equal(notice, app.Ui.notice.GameObject.ActiveSelf);
        if (notice) Assert.Equal(PaidActions.UnreachableNotice, app.Ui.notice.Label.text);
        Assert.False(app.Helper.internetCheckDialog.ActiveSelf);
        Assert.Equal(roster, app.Ui.gameSaver.charectors.Count);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));

        // The notice goes by itself; nothing waits for the user.
        app.Host.Advance(Notice.ShowSeconds + 0.5f);
        Assert.False(app.Ui.notice.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Takes one award of 3 through a timeout, a retry while offline and a retry online. The amount
    /// stays in failerMoney until an attempt succeeds, so the dialog can offer it again, and it is
    /// added just once: 20 + 3 = 23.
    /// </summary>
    [Fact]
    public async Task Award_TimingOut_OffersARetry_ThatReShowsOffline_AndCreditsOnceOnline()
    {
        await using var server = await RealServer.StartAsync();
        using var silent = new SilentServer();
        using var app = await RegisteredAsync(server);
        // A short timeout lets the silent server's failure show within Pump's ten-second limit.
        app.Engine.Services.Get<Settings>().Set(ServerClient.TimeoutSetting, "1");
        // Redirects the requests that follow. It is set after the registration, which had to reach
        // the real server to get its 20 credits.
        app.Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, silent.Url);

        app.Helper.addMoneyToStore(GameHelper.Constants.MONEY_ADD_ADS_MONEY);
        Assert.True(app.Pump(() => app.Helper.awardRetryDialog.ActiveSelf));
        Assert.Equal(3, app.Helper.failerMoney);
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));

        app.Network.IsReachable = false;
        app.Press(app.Helper.awardRetryDialog, ConfirmPath);
        app.PumpFor(0.5);
        // An offline retry must bring the dialog back with the amount intact, or the award would
        // be lost.
        Assert.True(app.Helper.awardRetryDialog.ActiveSelf);
        Assert.Equal(3, app.Helper.failerMoney);

        app.Network.IsReachable = true;
        // Removing the override sends the next attempt to the real server again.
        app.Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, "");
        app.Press(app.Helper.awardRetryDialog, ConfirmPath);
        Assert.True(app.Pump(() => app.Helper.awardSuccessDialog.ActiveSelf));

        Assert.Equal("3 credits", app.Helper.awardSuccessText.text);
        Assert.Equal(0, app.Helper.failerMoney);
        Assert.Equal(23, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(23, await server.BalanceAsync(app.Device));
        Assert.True(app.Pump(() => !app.Helper.awardRetryDialog.ActiveSelf));
    }

    // From the 20 of the registration: the balance after the change, after the same change again,
    // and how many characters the change adds.
    [Theory]
    [InlineData("award", 23, 26, 0)]
    [InlineData("addCh", 10, 0, 1)]
    [InlineData("saveCh", 15, 10, 0)]
    public async Task Change_WhoseReplyWasLost_RetriedWithItsKey_IsAppliedOnce(string change, int expected, int again, int added)
    {
        await using var server = await RealServer.StartAsync();
        // The proxy passes the first request on but loses its reply, so the server applies the
        // change while the app sees a failure.
        using var proxy = new ReplyLosingProxy(server.BaseUrl) { LoseReplies = 1 };
        using var app = await RegisteredAsync(server);
        // The override holds the full API address, so the path is added to the proxy's base
        // address.
        app.Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, proxy.BaseUrl + GameHelper.ApiPath);
        var roster = app.Ui.gameSaver.charectors.Count;
        if (change == "saveCh")
        {
            app.Ui.hideShowPanelUI("Home,ChooseCharecter");
            app.Host.Advance(1f);
            app.Ui.hideShowPanelUI("ChooseCharecter,CustomizeCharecter");
            app.Host.Advance(1f);
        }
        void Attempt()
        {
            if (change == "award") app.Helper.addMoneyToStore(GameHelper.Constants.MONEY_ADD_ADS_MONEY);
            else app.Helper.deductCredits(change);
        }
        // A failed award offers its own retry dialog; a failed paid action shows the notice, and
        // the retry is the same action started again.
        Func<bool> retryOffered = change == "award" ? () => app.Helper.awardRetryDialog.ActiveSelf : () => app.Ui.notice.GameObject.ActiveSelf;

        Attempt();
        Assert.True(app.Pump(retryOffered));
        // The two sides now disagree: for addCh the server is already at 10 while the device still
        // stores 20.
        Assert.Equal(expected, await server.BalanceAsync(app.Device));
        Assert.Equal(20, app.Prefs.GetInt(UIManager.CreditKey));

        if (change == "award") app.Press(app.Helper.awardRetryDialog, ConfirmPath);
        else Attempt();
        // The stored balance leaves 20 only when a reply is accepted, so this waits for the retry
        // to succeed.
        Assert.True(app.Pump(() => app.Prefs.GetInt(UIManager.CreditKey) != 20));

        // Two requests reached the server but the change counted once: an award leaves 23 and not
        // 26, a new character 10 and not 0.
        Assert.Equal(2, proxy.Forwarded);
        Assert.Equal(expected, await server.BalanceAsync(app.Device));
        Assert.Equal(expected, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(roster + added, app.Ui.gameSaver.charectors.Count);
        if (change == "award") Assert.True(app.Helper.awardSuccessDialog.ActiveSelf);
        if (change == "saveCh") Assert.True(app.Pump(() => app.Ui.mainCanvas.Find("ChooseCharecter")!.ActiveSelf));

        // Once answered, the next change of the same kind is a new one.
        Attempt();
        // The third request carries a new key, so it does count: 23 becomes 26 for the award, 10
        // becomes 0 for a character and 15 becomes 10 for a save.
        Assert.True(app.Pump(() => proxy.Forwarded == 3));
        Assert.True(app.Pump(() => app.Prefs.GetInt(UIManager.CreditKey) != expected));
        Assert.Equal(again, await server.BalanceAsync(app.Device));
    }

    /// <summary>
    /// Both awards start before a frame is stepped, so the second does not build on the first one's
    /// result. The server adds both, 10 + 3 + 3 = 16, while the device ends at 13. Opening the
    /// screen again registers again, and that brings the server's 16 to the device.
    /// </summary>
    [Fact]
    public async Task TwoAwards_InFlightTogether_StoreTheLaterComputedBalance_UntilTheNextRegistration()
    {
        await using var server = await RealServer.StartAsync();
        using var app = await RegisteredAsync(server, balance: 10);
        var outcomes = new List<bool>();

        app.Helper.AddOrRemoveMoney(outcomes.Add, 3, GameHelper.Constants.MONEY_TYPE_ADD);
        app.Helper.AddOrRemoveMoney(outcomes.Add, 3, GameHelper.Constants.MONEY_TYPE_ADD);
        Assert.True(app.Pump(() => outcomes.Count == 2));

        Assert.Equal([true, true], outcomes);
        Assert.Equal(13, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(16, await server.BalanceAsync(app.Device));
        app.Open();
        app.Registered();
        Assert.Equal(16, app.Prefs.GetInt(UIManager.CreditKey));
    }
}
