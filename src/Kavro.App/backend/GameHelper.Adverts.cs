using System.Text.Json.Nodes;
using Kavro.App.Data;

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
    public const string AdvertsFolder = "adverts";

    /// <summary>The largest advert kept: the server takes clips of at most 64 MB.</summary>
    public const long MaxAdvertBytes = 64L << 20;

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
        if (fortuneWheelManager != null)
            fortuneWheelManager.Award = credits => addMoneyToStore(credits, wheelTicket, () => loadAdvert(rewardedvideowheelAd));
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

    public void UserRewardedVideo(object? sender, AdvertReward reward) =>
        addMoneyToStore(Constants.MONEY_ADD_ADS_MONEY, reward.Ticket, () => loadAdvert(rewardedVideoAd));

    public void UserRewardedWheelVideo(object? sender, AdvertReward reward)
    {
        wheelTicket = reward.Ticket;
        // Without the server's sector (or a wheel) there is nothing to spin for, and nothing to claim.
        if (reward.Sector is not { } sector || fortuneWheelManager == null)
        {
            loadAdvert(rewardedvideowheelAd);
            return;
        }
        fortuneWheelManager.TurnWheel(sector);
        // A sector that pays nothing claims nothing, so the next wheel advert need not wait for a claim.
        if (fortuneWheelManager.AwardOfSector(sector) == FortuneWheelManager.NoAward) loadAdvert(rewardedvideowheelAd);
    }

    /// <summary>Plays the slot's advert; only one watched to its end pays. Either way the slot is spent.</summary>
    private void show(AdvertSlot slot, Action<AdvertSlot, AdvertReward> rewarded)
    {
        if (advertPlayer == null || advertPlayer.IsPlaying) return;
        var path = slot.VideoPath!;
        var title = slot.Title!;
        var reward = slot.Take()!;
        advertPlayer.Play(path, title, watched =>
        {
            if (watched) rewarded(slot, reward);
        });
    }

    private void loadAdvert(AdvertSlot? slot)
    {
        if (slot == null) return;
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
        var sector = ServerReply.Int(data, "sector");
        // The id names a file and the address is fetched: both must have the forms this server gives. The
        // wheel's advert must bring the sector its ticket pays.
        if (id is not { Length: > 0 and <= 32 } || !id.All(char.IsAsciiHexDigitLower) || ticket is not { Length: > 0 } ||
            video != "/kavro/adverts/" + id + ".mp4" ||
            (slot.Placement == placementIdWheel && sector is not (>= 0 and < FortuneWheelManager.Sectors)))
        {
            Engine.Log.Warn($"An advert reply for \"{slot.Placement}\" had unusable fields; no advert loaded.");
            yield break;
        }
        var folder = Path.Combine(Utilty.getAppDataDir(), AdvertsFolder);
        var file = Path.Combine(folder, id + ".mp4");
        if (!File.Exists(file))
        {
            // Per slot: the slots may be served the same advert at once.
            var part = $"{file}.{slot.Placement}.part";
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warn($"Advert {id} not kept: {e.Message}");
                yield break;
            }
            // Straight to the file as it arrives, never whole in memory.
            var request = Engine.Services.Get<Kavro.Platform.Net.HttpService>()
                .Download(new Uri(new Uri(getApiUrl(Engine)), video).ToString(), part, MaxAdvertBytes, RequestTimeout(Engine));
            yield return request;
            if (!request.Succeeded)
            {
                Engine.Log.Info($"Advert {id} not downloaded: {request.Error}");
                yield break;
            }
            if (!keep(part, file)) yield break;
        }
        slot.Load(title, new AdvertReward(ticket, slot.Placement == placementIdWheel ? sector : null), file);
    }

    /// <summary>Moves a finished download into place; false, with a log line and no file left, when it came empty or cannot be moved.</summary>
    private bool keep(string part, string file)
    {
        try
        {
            if (new FileInfo(part).Length > 0)
            {
                File.Move(part, file, overwrite: true);
                return true;
            }
            File.Delete(part);
            Engine.Log.Info($"Advert {Path.GetFileName(file)} came empty; not kept.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"Advert {Path.GetFileName(file)} not kept: {e.Message}");
        }
        return false;
    }
}
