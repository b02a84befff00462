using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.App.MainScreen;
using Kavro.Platform.Net;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string AdsUrlKey = "adsUrl";
    public const string AdsDataKey = "adsData";
    public const string LastPromotedKey = "dapp";
    /// <summary>A promotion list is a few entries; anything larger is not one.</summary>
    public const int MaxPromotionListBytes = 64 * 1024;
    public const int MaxBannerBytes = 4 << 20;
    public const int MaxBannerSide = 4096;

    /// <summary>One promoted application: its banner picture and its application id.</summary>
    public sealed class AdsModel
    {
        public string img = "";
        public string path = "";
    }

    /// <summary>The application id of the banner on screen; empty until one is shown.</summary>
    public string basePathApp = "";
    public RawImage adsContainner = null!;
    public GameObject adsContainnerObj = null!;

    /// <summary>
    /// The promotion list: downloaded when its address is new, else the copy kept from the last
    /// download. The address counts as fetched only once a usable list came from it, so a failed
    /// or damaged download is tried again at the next opening instead of leaving the old list in its place.
    /// </summary>
    public void getAdsData(string url, bool isNew)
    {
        if (!isNew)
        {
            var kept = Prefs.GetString(AdsDataKey, "");
            if (kept.Length > 0) finalAdsData(kept);
            return;
        }
        StartCoroutine(doGetRequest(Engine, body =>
        {
            if (body is null)
            {
                Engine.Log.Info($"The promotion list at {url} could not be fetched; no banner this time.");
                return;
            }
            var text = body.GetValue<string>();
            if (ReadPromotionList(text, url, Engine.Log.Warn) is null) return;
            Prefs.SetString(AdsDataKey, text);
            Prefs.SetString(AdsUrlKey, url);
            finalAdsData(text);
        }, url));
    }

    /// <summary>A click on the banner opens the store page of the application it shows.</summary>
    private void initPromotionBanner() =>
        adsContainner.GameObject.GetComponent<Button>()!.onClick.AddListener(() => uiManager.openOtherApp(basePathApp));

    public void finalAdsData(string adsList) => uiManager.checkAppInstalled(adsList);

    /// <summary>Shows the entry's banner once its picture has arrived; its id is what a click opens.</summary>
    public void showFinalAdsContainer(AdsModel adsModel) => StartCoroutine(SetBannerImage(adsModel.img, adsModel.path));

    /// <summary>Downloads the banner picture and puts it on the banner; a picture that cannot be read leaves the banner hidden.</summary>
    public IEnumerator<object?> SetBannerImage(string url, string appPath)
    {
        var request = Engine.Services.Get<HttpService>().Get(url, RequestTimeout(Engine));
        yield return request;
        if (BannerPicture(request) is not { } picture)
        {
            Engine.Log.Warn($"Banner picture {url} not shown: {request.Error ?? "not a PNG or JPEG picture of a sensible size"}.");
            yield break;
        }
        adsContainner.Texture = new Texture(picture, "banner") { Repeat = false };
        basePathApp = appPath;
        if (!uiManager.storeObj.ActiveSelf) adsContainnerObj.SetActive(true);
    }

    private static ImageData? BannerPicture(WebOperation request) =>
        request.Succeeded && request.Bytes is { Length: <= MaxBannerBytes } bytes &&
        ImageCodec.ReadSize(bytes) is { Width: > 0 and <= MaxBannerSide, Height: > 0 and <= MaxBannerSide }
            ? ImageCodec.Decode(bytes)
            : null;

    /// <summary>
    /// The entries of a promotion list document: a JSON array of objects with the strings "img"
    /// (the banner picture, an http or https address or one relative to the list's own address)
    /// and "path" (an application id). An entry that is not so is dropped with a log line; a
    /// document that is not such an array is null.
    /// </summary>
    public static List<AdsModel>? ReadPromotionList(string text, string listAddress, Action<string> log)
    {
        JsonArray? list = null;
        try
        {
            if (text.Length <= MaxPromotionListBytes) list = JsonNode.Parse(text) as JsonArray;
        }
        catch (JsonException) { }
        if (list is null)
        {
            log($"The promotion list at {listAddress} is not a JSON array; ignored.");
            return null;
        }
        var entries = new List<AdsModel>();
        foreach (var item in list)
        {
            var img = item is JsonObject o && o["img"] is JsonValue i && i.GetValueKind() == JsonValueKind.String ? i.GetValue<string>() : null;
            var path = item is JsonObject p && p["path"] is JsonValue a && a.GetValueKind() == JsonValueKind.String ? a.GetValue<string>() : null;
            var picture = img != null && Uri.TryCreate(new Uri(listAddress), img, out var resolved) ? resolved.AbsoluteUri : null;
            if (OutwardLink.IsApplicationId(path) && OutwardLink.IsServerAddress(picture))
                entries.Add(new AdsModel { img = picture!, path = path! });
            else
                log($"Promotion list entry dropped: {item?.ToJsonString() ?? "null"} needs a string \"img\" picture address and an application id \"path\".");
        }
        return entries;
    }
}
