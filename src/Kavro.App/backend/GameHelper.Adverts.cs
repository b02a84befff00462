using Kavro.Platform.Storage;

namespace Kavro.App.Backend;

/// <summary>
/// House adverts: each placement asks the Kavro server for a clip and its ticket, keeps the clip on
/// disk and shows it full-screen; a rewarded advert watched to its end pays through the award path
/// with its ticket, and only once that award has its answer is the next one loaded (the server keeps
/// one ticket per placement, so asking sooner would replace the ticket being claimed). The wheel's
/// advert carries the sector the server drew: the wheel lands there and claims that amount.
/// </summary>
public partial class GameHelper
{
    public string placementId = "rewardedVideo";
    public string placementIdWheel = "rewardedvideowheel";
    public string placementInterstitial = "InterstitialAd";
    public AdvertSlot? rewardedVideoAd;
    public AdvertSlot? rewardedvideowheelAd;
    public AdvertSlot? interstitialAdAd;
    public FortuneWheelManager? fortuneWheelManager;
    public AdvertPlayer? advertPlayer;

    // The wheel advert's ticket, held from the advert's end to the spin's award.
    private string? wheelTicket;

    private AdvertLoader Adverts => new(this, placementIdWheel);

    public void initAds()
    {
        rewardedVideoAd = new AdvertSlot(placementId);
        rewardedvideowheelAd = new AdvertSlot(placementIdWheel);
        interstitialAdAd = new AdvertSlot(placementInterstitial);
        if (fortuneWheelManager != null)
            fortuneWheelManager.Award = credits => addMoneyToStore(credits, wheelTicket, () => Adverts.Load(rewardedvideowheelAd));
    }

    /// <summary>
    /// Asks for an advert for every empty slot; the Store calls this as it opens, once the device
    /// has registered (the server serves registered devices only).
    /// </summary>
    public void loadMissingAdverts()
    {
        if (Engine.Services.Get<EncryptedPrefStore>().GetInt(FirstOpenKey, 0) == 0) return;
        foreach (var slot in new[] { rewardedVideoAd, rewardedvideowheelAd, interstitialAdAd })
            if (slot is { IsLoaded: false, IsLoading: false }) Adverts.Load(slot);
    }

    public bool isAdsVideoLoaded() => rewardedVideoAd?.IsLoaded == true;
    public bool isAdsWheelVideoLoaded() => rewardedvideowheelAd?.IsLoaded == true;
    public bool isAdsInterstitialLoaded() => interstitialAdAd?.IsLoaded == true;

    public void ShowReward()
    {
        if (isAdsVideoLoaded()) show(rewardedVideoAd!, UserRewardedVideo);
    }

    public void ShowWheelReward()
    {
        if (isAdsWheelVideoLoaded() && fortuneWheelManager?.IsSpinning != true) show(rewardedvideowheelAd!, UserRewardedWheelVideo);
    }

    /// <summary>Picking an environment: the full-screen advert, at most once per run.</summary>
    public void showInterstitial()
    {
        if (!isAdsInterstitialLoaded() || gameSaver.isPlacementInterstitialReady) return;
        gameSaver.isPlacementInterstitialReady = true;
        show(interstitialAdAd!, (_, _) => { });
    }

    public void UserRewardedVideo(object? sender, AdvertReward reward) =>
        addMoneyToStore(Constants.MONEY_ADD_ADS_MONEY, reward.Ticket, () => Adverts.Load(rewardedVideoAd));

    public void UserRewardedWheelVideo(object? sender, AdvertReward reward)
    {
        wheelTicket = reward.Ticket;
        // Without the server's sector (or a wheel) there is nothing to spin for, and nothing to claim.
        if (reward.Sector is not { } sector || fortuneWheelManager == null)
        {
            Adverts.Load(rewardedvideowheelAd);
            return;
        }
        fortuneWheelManager.TurnWheel(sector);
        // A sector that pays nothing claims nothing, so the next wheel advert need not wait for a claim.
        if (fortuneWheelManager.AwardOfSector(sector) == FortuneWheelManager.NoAward) Adverts.Load(rewardedvideowheelAd);
    }

    /// <summary>Plays the slot's advert; only one watched to its end pays. Either way the slot is spent.</summary>
    private void show(AdvertSlot slot, Action<AdvertSlot, AdvertReward> rewarded) => advertPlayer?.Play(slot, reward => rewarded(slot, reward));
}
