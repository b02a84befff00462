/*
 * Plays adverts end to end: a real server stores the clip and keeps the ledger, and a
 * BackendScreen runs the app against it in headless frames. ReadyAsync starts the server, adds a
 * generated clip and pumps frames until both the reward advert and the wheel advert are loaded.
 * Tests that pay compare the app's stored credit with the server's balance, and from the accounts'
 * starting 20 credits each expected total can be worked out. One test uses a CannedServer instead,
 * to send a reply the real server is not asked for. The clips need ffmpeg on the path.
 */
using System.Diagnostics;
using Kavro.App.Backend;
using Kavro.Platform.Audio;
using Kavro.Server.Storage;

namespace Kavro.App.Tests.Backend;

/// <summary>House adverts from a real server: watched to the end they pay once through the ledger; skipped they pay nothing.</summary>
public class AdvertAwardFlowTests
{
    /// <summary>A one-second clip of our own, made by ffmpeg's test pattern and a tone, with its length as the server measures it.</summary>
    private static async Task<AdvertVideo> ClipAsync()
    {
        // A fresh GUID in the name keeps clips made by tests running side by side apart.
        var file = Path.Combine(Path.GetTempPath(), $"kavro-ad-{Guid.NewGuid():N}.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=320x180:rate=30:duration=1",
                     "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-pix_fmt", "yuv420p", "-shortest", file })
            info.ArgumentList.Add(a);
        // The file is complete only once ffmpeg has exited, so the wait has to come before the
        // server's reader measures it.
        using (var ffmpeg = Process.Start(info)!) ffmpeg.WaitForExit();
        var video = await AdvertVideo.ReadAsync(file);
        File.Delete(file);
        return video;
    }

    private static async Task<(RealServer Server, BackendScreen App)> ReadyAsync()
    {
        var server = await RealServer.StartAsync();
        // The clip is stored before the app opens, so the first request for an advert already
        // finds one.
        var clip = await ClipAsync();
        await server.Adverts.AddAsync("Kavro dance-off", clip);
        var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Helper.congDialog.SetActive(false);
        app.Ui.hideShowPanelUI("Home,Store");
        // Both slots must be filled, because the callers go on to use either the reward advert or
        // the wheel advert.
        Assert.True(app.Pump(() => app.Helper.isAdsVideoLoaded() && app.Helper.isAdsWheelVideoLoaded()), "no advert loaded");
        // The headless frames run ahead of the clock the server pays by: wait out the clip's length in real
        // time, as watching it would.
        await Task.Delay(clip.Length);
        return (server, app);
    }

    [Fact]
    public async Task AnAdvert_WatchedToItsEnd_PaysThreeOnce_UnderItsAdLabel_AndTheNextIsLoaded()
    {
        var (server, app) = await ReadyAsync();
        // Locals are disposed in reverse order, so the app closes first and the server it talks to
        // is still up while it does.
        await using var _ = server;
        using var __ = app;

        app.Helper.ShowReward();
        var player = app.Helper.advertPlayer!;
        Assert.True(player.GameObject.ActiveSelf);
        Assert.Equal("Ad", BackendScreen.Label(player.GameObject, "AdBadge/Text"));
        Assert.Equal("Kavro dance-off", player.title.text);
        // Showing the advert uses up the loaded one, so the slot reads as empty until the next has
        // been fetched.
        Assert.False(app.Helper.isAdsVideoLoaded());
        // Its sound plays through the mixer's music group while the picture runs.
        Assert.True(app.Pump(() => player.Speaker?.isPlaying == true), "the advert's sound did not play");
        Assert.Equal(StandardMixer.Music, player.Speaker!.outputAudioMixerGroup?.Name);
        // The clip lasts one second; the tolerance leaves room for the padding that audio encoding
        // adds.
        Assert.InRange(player.Speaker.Clip!.Length, 0.9f, 1.1f);

        // Waits for both the closed player and the credit, 20 + 3 = 23, since the payment needs a
        // server reply and may land some frames after the picture ends.
        Assert.True(app.Pump(() => !player.GameObject.ActiveSelf && app.Prefs.GetInt("creadit") == 23));
        Assert.False(player.Speaker.isPlaying);
        Assert.True(app.Pump(() => app.Helper.isAdsVideoLoaded()), "the next advert was not loaded");
        Assert.Equal(23, await server.BalanceAsync(app.Device));
        var ledger = await server.LedgerAsync(app.Device);
        // Single fails on a second matching entry as well as on none, which is what proves the
        // advert paid only once.
        Assert.Single(ledger, e => e.Reason == AccountStore.ReasonAdvert && e.Amount == 3);
    }

    [Fact]
    public async Task AnAdvert_Skipped_PaysNothing_AndSkipIsOfferedOnlyAfterFiveSeconds()
    {
        var server = await RealServer.StartAsync();
        await using var _ = server;
        // A clip longer than the skip delay.
        var clip = Path.Combine(Path.GetTempPath(), $"kavro-ad-{Guid.NewGuid():N}.mp4");
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=160x90:rate=30:duration=8", "-pix_fmt", "yuv420p", clip })
            info.ArgumentList.Add(a);
        using (var ffmpeg = Process.Start(info)!) ffmpeg.WaitForExit();
        await server.Adverts.AddAsync("Long one", await AdvertVideo.ReadAsync(clip));
        File.Delete(clip);
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Ui.hideShowPanelUI("Home,Store");
        Assert.True(app.Pump(() => app.Helper.isAdsVideoLoaded()));

        app.Helper.ShowReward();
        var player = app.Helper.advertPlayer!;
        // 4.5 s is still short of the five-second delay; the further 0.7 s makes 5.2 s, past it
        // but well inside the eight-second clip, so the player is still open when skip is called.
        app.Host.Advance(4.5f);
        Assert.False(player.skipBtn.ActiveSelf);
        app.Host.Advance(0.7f);
        Assert.True(player.skipBtn.ActiveSelf);
        player.skip();
        // Frames are run after the skip so that a claim sent by mistake would have time to reach
        // the server before the balance is read.
        app.PumpFor(0.5);

        Assert.False(player.GameObject.ActiveSelf);
        Assert.Equal(20, await server.BalanceAsync(app.Device));
    }

    [Fact]
    public async Task ADamagedAdvert_ClosesAtOnce_PaysNothing_AndLeavesTheStoreUsable()
    {
        await using var server = await RealServer.StartAsync();
        // An MP4 header with nothing playable after it, as if damaged in storage after it was measured.
        await server.Adverts.AddAsync("Broken", new AdvertVideo([0, 0, 0, 24, .. "ftypisom"u8.ToArray(), .. new byte[4000]], TimeSpan.FromSeconds(1)));
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Ui.hideShowPanelUI("Home,Store");
        Assert.True(app.Pump(() => app.Helper.isAdsVideoLoaded()));

        // The advert counts as loaded although its bytes cannot be played, so the damage shows
        // only when playback starts.
        app.Helper.ShowReward();
        var player = app.Helper.advertPlayer!;
        Assert.True(player.GameObject.ActiveSelf);

        Assert.True(app.Pump(() => !player.GameObject.ActiveSelf, 5), "a damaged advert stayed on screen");
        // Extra frames give a late claim the chance to show up, so the unchanged 20 on both sides
        // means something.
        app.PumpFor(0.3);
        Assert.False(player.IsPlaying);
        Assert.True(app.Ui.storeObj.ActiveSelf);
        Assert.Equal(20, await server.BalanceAsync(app.Device));
        Assert.Equal(20, app.Prefs.GetInt("creadit"));
    }

    [Fact]
    public async Task TheWheelAdvert_SpinsTheWheelOntoTheServersSector_AndClaimsThatAmountWithTheTicket()
    {
        var (server, app) = await ReadyAsync();
        await using var _ = server;
        using var __ = app;
        var wheel = app.Helper.fortuneWheelManager!;
        app.Ui.openWheel();
        // The sector comes with the loaded advert and has to be read before the show, because
        // showing uses that advert up and a later one may carry another sector.
        var sector = app.Helper.rewardedvideowheelAd!.Reward!.Sector!.Value;
        var pays = AdvertStore.WheelSectorCredits[sector];

        app.Helper.ShowWheelReward();
        Assert.True(app.Pump(() => wheel.IsSpinning));
        // The spin gets its own, longer limit of 15, as the wheel has to come to rest before the
        // claim can be checked.
        Assert.True(app.Pump(() => !wheel.IsSpinning, 15));
        // The next wheel advert comes only after the claim, whose ticket it would otherwise replace.
        Assert.True(app.Pump(() => app.Helper.isAdsWheelVideoLoaded() && app.Prefs.GetInt("creadit") == 20 + pays), "no claim or no next advert");

        // Sectors are 45 degrees wide and the wheel turns negatively: sector 0 rests at -45 and
        // sector 6 at -315. Sector 7 would be -360, a full turn, which is reported as 0.
        Assert.Equal(sector == 7 ? 0 : -45 * (sector + 1), wheel.StartAngle, 3);
        Assert.Equal(20 + pays, await server.BalanceAsync(app.Device));
        // A sector worth nothing must leave no advert entry at all, not an entry of 0; otherwise
        // there is exactly one, for the sector's amount.
        Assert.Equal(pays == 0 ? [] : [pays], (await server.LedgerAsync(app.Device)).Where(e => e.Reason == AccountStore.ReasonAdvert).Select(e => e.Amount));
        Assert.False(app.Helper.awardRetryDialog.ActiveSelf);
    }

    [Fact]
    public void AWheelAdvert_WithoutTheServersSector_IsNotLoaded_SoTheWheelDoesNotSpinForMoney()
    {
        // Every request gets an advert reply that carries no sector (and the video's bytes are this text).
        using var server = new CannedServer("""
            {"status":"success","data":{"id":"0123abcd","title":"Old","ticket":"t1","video":"/kavro/adverts/0123abcd.mp4"}}
            """);
        using var app = new BackendScreen(server.BaseUrl).Open();
        app.Registered();
        app.Prefs.SetInt(GameHelper.FirstOpenKey, 1);
        app.Helper.loadMissingAdverts();
        // Also waits until the wheel advert has stopped loading, so that the next assertion sees a
        // refused advert and not one still on its way.
        Assert.True(app.Pump(() => app.Helper.isAdsVideoLoaded() && !app.Helper.rewardedvideowheelAd!.IsLoading), "the adverts were not asked for");
        Assert.False(app.Helper.isAdsWheelVideoLoaded());

        // With nothing loaded the call must do nothing: the player stays closed and the wheel
        // stays still.
        app.Helper.ShowWheelReward();

        Assert.False(app.Helper.advertPlayer!.GameObject.ActiveSelf);
        Assert.False(app.Helper.fortuneWheelManager!.IsSpinning);
    }
}
