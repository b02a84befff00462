using System.Text.Json.Nodes;
using Kavro.App.Data;

namespace Kavro.App.Backend;

/// <summary>
/// House adverts: each placement asks the Kavro server for a clip and its ticket, keeps the clip on
/// disk and shows it full-screen; a rewarded advert watched to its end pays through the award path
/// with its ticket, and only then is the next one loaded.
/// </summary>
public partial class GameHelper
{
    public const string AdvertsFolder = "adverts";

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

    public void initAds()
    {
        rewardedVideoAd = new AdvertSlot(placementId);
        rewardedvideowheelAd = new AdvertSlot(placementIdWheel);
        interstitialAdAd = new AdvertSlot(placementInterstitial);
        if (fortuneWheelManager != null) fortuneWheelManager.Award = credits => addMoneyToStore(credits, wheelTicket);
    }

    /// <summary>
    /// Asks for an advert for every empty slot; the Store calls this as it opens, once the device
    /// has registered (the server serves registered devices only).
    /// </summary>
    public void loadMissingAdverts()
    {
        if (Prefs.GetInt(FirstOpenKey, 0) == 0) return;
        foreach (var slot in new[] { rewardedVideoAd, rewardedvideowheelAd, interstitialAdAd })
            if (slot is { IsLoaded: false, IsLoading: false }) loadAdvert(slot);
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

    public void UserRewardedVideo(object? sender, string? ticket)
    {
        addMoneyToStore(Constants.MONEY_ADD_ADS_MONEY, ticket);
        loadAdvert(rewardedVideoAd!);
    }

    public void UserRewardedWheelVideo(object? sender, string? ticket)
    {
        wheelTicket = ticket;
        fortuneWheelManager?.TurnWheel();
        loadAdvert(rewardedvideowheelAd!);
    }

    /// <summary>Plays the slot's advert; only one watched to its end pays. Either way the slot is spent.</summary>
    private void show(AdvertSlot slot, Action<AdvertSlot, string?> rewarded)
    {
        if (advertPlayer == null || advertPlayer.IsPlaying) return;
        var path = slot.VideoPath!;
        var title = slot.Title!;
        var ticket = slot.Take();
        advertPlayer.Play(path, title, watched =>
        {
            if (watched) rewarded(slot, ticket);
        });
    }

    private void loadAdvert(AdvertSlot slot)
    {
        slot.IsLoading = true;
        StartCoroutine(loadAdvertTask(slot));
    }

    private IEnumerator<object?> loadAdvertTask(AdvertSlot slot)
    {
        try
        {
            foreach (var step in fetchAdvert(slot)) yield return step;
        }
        finally { slot.IsLoading = false; }
    }

    private IEnumerable<object?> fetchAdvert(AdvertSlot slot)
    {
        JsonNode? reply = null;
        yield return doWebRequest(Engine, r => reply = r,
        [
            new(Constants.FORM_FIELD_DEVICE, Device.DeviceUniqueIdentifier),
            new(Constants.FORM_FIELD_PLACEMENT, slot.Placement),
            new(Constants.FORM_FIELD_TYPE, Constants.USER_GET_ADVERT),
        ]);
        if (!ServerReply.IsSuccess(reply)) yield break;
        var data = reply![ServerReply.DataKey];
        var id = ServerReply.Text(data, "id");
        var title = ServerReply.Text(data, "title") ?? "";
        var ticket = ServerReply.Text(data, "ticket");
        var video = ServerReply.Text(data, "video");
        // The id names a file and the address is fetched: both must have the forms this server gives.
        if (id is not { Length: > 0 and <= 32 } || !id.All(char.IsAsciiHexDigitLower) || ticket is not { Length: > 0 } ||
            video != "/kavro/adverts/" + id + ".mp4")
        {
            Engine.Log.Warn($"An advert reply for \"{slot.Placement}\" had unusable fields; no advert loaded.");
            yield break;
        }
        var folder = Path.Combine(Utilty.getAppDataDir(), AdvertsFolder);
        var file = Path.Combine(folder, id + ".mp4");
        if (!File.Exists(file))
        {
            var request = Engine.Services.Get<Kavro.Platform.Net.HttpService>()
                .Get(new Uri(new Uri(getApiUrl(Engine)), video).ToString(), RequestTimeout(Engine));
            yield return request;
            if (!request.Succeeded || request.Bytes is not { Length: > 0 } bytes)
            {
                Engine.Log.Info($"Advert {id} not downloaded: {request.Error}");
                yield break;
            }
            try
            {
                Directory.CreateDirectory(folder);
                var part = file + ".part";
                File.WriteAllBytes(part, bytes);
                File.Move(part, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warn($"Advert {id} not kept: {e.Message}");
                yield break;
            }
        }
        slot.Load(title, ticket, file);
    }
}
