using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.Platform.Net;
using Kavro.Platform.Rendering;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;
using static Kavro.App.Backend.GameHelper;

namespace Kavro.App.Backend;

/// <summary>
/// The banner that promotes another application: the list of promoted applications, downloaded
/// when its address is new and kept otherwise, and the picture of the entry shown.
/// </summary>
public sealed class PromotionBanner(Component owner, IMainScreen screen, RawImage picture, GameObject banner)
{
    public const string AdsUrlKey = "adsUrl";
    public const string AdsDataKey = "adsData";
    public const string LastPromotedKey = "dapp";
    /// <summary>A promotion list is a few entries; anything larger is not one.</summary>
    public const int MaxListBytes = 64 * 1024;
    public const int MaxPictureBytes = 4 << 20;
    public const int MaxPictureSide = 4096;

    private EncryptedPrefStore Prefs => owner.Engine.Services.Get<EncryptedPrefStore>();

    /// <summary>The application id of the banner on screen; empty until one is shown.</summary>
    public string AppPath { get; set; } = "";

    /// <summary>
    /// The address counts as fetched only once a usable list came from it, so a failed or damaged
    /// download is tried again at the next opening instead of leaving the old list in its place.
    /// </summary>
    public void GetList(string url, bool isNew)
    {
        if (!isNew)
        {
            var kept = Prefs.GetString(AdsDataKey, "");
            if (kept.Length > 0) screen.CheckAppInstalled(kept);
            return;
        }
        owner.StartCoroutine(ServerClient.Get(owner.Engine, body =>
        {
            if (body is null)
            {
                owner.Engine.Log.Info($"The promotion list at {url} could not be fetched; no banner this time.");
                return;
            }
            var text = body.GetValue<string>();
            if (ReadList(text, url, owner.Engine.Log.Warn) is null) return;
            Prefs.SetString(AdsDataKey, text);
            Prefs.SetString(AdsUrlKey, url);
            screen.CheckAppInstalled(text);
        }, url));
    }

    /// <summary>Downloads the banner picture and puts it on the banner; a picture that cannot be read leaves the banner hidden.</summary>
    public IEnumerator<object?> SetPicture(string url, string appPath)
    {
        var request = owner.Engine.Services.Get<HttpService>().Get(url, ServerClient.RequestTimeout(owner.Engine));
        yield return request;
        if (Picture(request) is not { } image)
        {
            owner.Engine.Log.Warn($"Banner picture {url} not shown: {request.Error ?? "not a PNG or JPEG picture of a sensible size"}.");
            yield break;
        }
        picture.Texture = new Texture(image, "banner") { Repeat = false };
        AppPath = appPath;
        if (!screen.StoreOpen) banner.SetActive(true);
    }

    private static ImageData? Picture(WebOperation request) =>
        request.Succeeded && request.Bytes is { Length: <= MaxPictureBytes } bytes &&
        ImageCodec.ReadSize(bytes) is { Width: > 0 and <= MaxPictureSide, Height: > 0 and <= MaxPictureSide }
            ? ImageCodec.Decode(bytes)
            : null;

    /// <summary>
    /// The entries of a promotion list document: a JSON array of objects with the strings "img"
    /// (the banner picture, an http or https address or one relative to the list's own address)
    /// and "path" (an application id). An entry that is not so is dropped with a log line; a
    /// document that is not such an array is null.
    /// </summary>
    public static List<AdsModel>? ReadList(string text, string listAddress, Action<string> log)
    {
        JsonArray? list = null;
        try
        {
            if (text.Length <= MaxListBytes) list = JsonNode.Parse(text) as JsonArray;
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
            var address = img != null && Uri.TryCreate(new Uri(listAddress), img, out var resolved) ? resolved.AbsoluteUri : null;
            if (OutwardLink.IsApplicationId(path) && OutwardLink.IsServerAddress(address))
                entries.Add(new AdsModel { img = address!, path = path! });
            else
                log($"Promotion list entry dropped: {item?.ToJsonString() ?? "null"} needs a string \"img\" picture address and an application id \"path\".");
        }
        return entries;
    }
}
