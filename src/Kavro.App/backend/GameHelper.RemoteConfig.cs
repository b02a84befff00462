using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.App.MainScreen;
using Kavro.Platform.Net;
using Kavro.Platform.SceneGraph;

namespace Kavro.App.Backend;

/// <summary>What the update check asks for.</summary>
public enum UpdateChoice { NoUpdate, Optional, Forced, Unreadable }

public partial class GameHelper
{
    /// <summary>Where the server serves its remote settings document, beside the API.</summary>
    public const string RemoteSettingsPath = "/kavro/settings";
    public const string RemoteBaseApi = "BaseApi";
    public const string RemoteServerError = "ServerError";
    public const string RemoteForceUpdate = "ForceUpdate";
    public const string RemoteAdsUrl = "AdsUrl";
    public const string BaseApiCopyKey = "BaseApi2";
    public const string ServerErrorCopyKey = "ServerError2";
    public const string ForceUpdateCopyKey = "ForceUpdate2";
    public const string AdsUrlCopyKey = "AdsUrl2";
    public const string AppVersionKey = "appVersionId";
    public const string NoPromotion = "false";
    private const string MainScreenGalleryName = "Gallery";

    public GameObject ServerErrorDialog = null!;
    public GameObject appUpdater = null!;
    public GameObject forceUpdateDialog = null!;

    /// <summary>The forced update dialog steps aside only while the user looks at the gallery.</summary>
    private enum ForcedUpdate { None, Shown, OpeningGallery, InGallery }
    private ForcedUpdate forcedUpdate;

    /// <summary>How long the first opening of a run waits for this run's remote settings before it applies the kept copies.</summary>
    public const float RemoteSettingsPatienceSeconds = 6f;

    /// <summary>Set while this opening waits for the remote settings still on their way.</summary>
    private float? remoteSettingsDueBy;

    /// <summary>
    /// Applies the remote settings the start-up scene copied. The first opening of a run can come
    /// before the server has answered: it then applies them as soon as they are in, once.
    /// </summary>
    private void HandleRemoteUpdate()
    {
        if (Engine.Services.Find<RemoteSettings>() is { Awaited: true }) remoteSettingsDueBy = Time.Time + RemoteSettingsPatienceSeconds;
        else ApplyRemoteSettings();
    }

    /// <summary>A copy the program cannot use is logged and changes nothing.</summary>
    private void ApplyRemoteSettings()
    {
        var baseApi = Prefs.GetString(BaseApiCopyKey, "");
        var serverError = Prefs.GetString(ServerErrorCopyKey, "false");
        var forceUpdate = Prefs.GetString(ForceUpdateCopyKey, "");
        var adsUrl = Prefs.GetString(AdsUrlCopyKey, "");

        if (baseApi.Length > 0) ApplyServerOverride(baseApi);
        if (BooleanText(JsonValue.Create(serverError)) == true) Show(ServerErrorDialog);
        if (forceUpdate.Length > 0 && RemoteObject(forceUpdate, RemoteForceUpdate) is { } update)
        {
            if (BooleanText(update["update"]) is not { } forced) Engine.Log.Warn($"Remote setting \"{RemoteForceUpdate}\" ignored: no boolean \"update\".");
            else if (forced) checkNewUpdate(ServerReply.Text(update, "version"), true);
        }
        if (adsUrl.Length > 0 && adsUrl != NoPromotion)
        {
            if (OutwardLink.IsServerAddress(adsUrl)) getAdsData(adsUrl, adsUrl != Prefs.GetString(AdsUrlKey, ""));
            else Engine.Log.Warn($"Remote setting \"{RemoteAdsUrl}\" ignored: \"{adsUrl}\" is not an http or https address.");
        }
    }

    /// <summary>"use" true sends every later request to "basepath", an http or https address; "use" false back to the default server.</summary>
    private void ApplyServerOverride(string baseApi)
    {
        if (RemoteObject(baseApi, RemoteBaseApi) is not { } server) return;
        switch (BooleanText(server["use"]))
        {
            case false:
                Prefs.SetString(Constants.FORCE_SERVER_URL, "");
                return;
            case true when ServerReply.Text(server, "basepath") is { } address && OutwardLink.IsServerAddress(address):
                Prefs.SetString(Constants.FORCE_SERVER_URL, address);
                return;
            default:
                Engine.Log.Warn($"Remote setting \"{RemoteBaseApi}\" ignored: it needs a boolean \"use\" and, to use it, an http or https \"basepath\".");
                return;
        }
    }

    /// <summary>Compares the newest version with the program's own and shows the update dialog it calls for.</summary>
    private void checkNewUpdate(string? version, bool isForce)
    {
        var choice = ChooseUpdate(version, Device.Version, Prefs.GetString(ForceUpdateKey, "") == "true" || isForce);
        switch (choice)
        {
            case UpdateChoice.Unreadable:
                Engine.Log.Warn($"Update check skipped: \"{version}\" or the own version \"{Device.Version}\" is not a decimal number.");
                return;
            case UpdateChoice.NoUpdate:
                // The forced dialog, once shown, stays.
                Hide(appUpdater);
                break;
            case UpdateChoice.Forced:
                forcedUpdate = ForcedUpdate.Shown;
                Show(forceUpdateDialog);
                break;
            default:
                Show(appUpdater);
                break;
        }
        Prefs.SetFloat(AppVersionKey, (float)ReadVersion(version)!.Value);
    }

    /// <summary>
    /// The update check's decision. Versions are single decimal numbers, so "1.10" is 1.1, older
    /// than "1.9"; a text that is no decimal number decides nothing.
    /// </summary>
    public static UpdateChoice ChooseUpdate(string? newest, string own, bool forced) =>
        (ReadVersion(newest), ReadVersion(own)) switch
        {
            ({ } n, { } o) when n > o => forced ? UpdateChoice.Forced : UpdateChoice.Optional,
            ({ }, { }) => UpdateChoice.NoUpdate,
            _ => UpdateChoice.Unreadable,
        };

    private static decimal? ReadVersion(string? text) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>The forced dialog's second control: the gallery stays open to the user; the dialog comes back when they leave it.</summary>
    public void OpenGalleryPastUpdate()
    {
        Hide(forceUpdateDialog);
        forcedUpdate = ForcedUpdate.OpeningGallery;
        uiManager.hideShowPanelUI("Home," + MainScreenGalleryName);
    }

    protected override void Update()
    {
        if (remoteSettingsDueBy is { } due && (Engine.Services.Find<RemoteSettings>() is not { Awaited: true } || Time.Time >= due))
        {
            remoteSettingsDueBy = null;
            ApplyRemoteSettings();
        }
        if (forcedUpdate < ForcedUpdate.OpeningGallery) return;
        var galleryShown = uiManager.mainCanvas.Find(MainScreenGalleryName)!.ActiveSelf;
        if (forcedUpdate == ForcedUpdate.OpeningGallery && galleryShown) forcedUpdate = ForcedUpdate.InGallery;
        else if (forcedUpdate == ForcedUpdate.InGallery && !galleryShown)
        {
            forcedUpdate = ForcedUpdate.Shown;
            Show(forceUpdateDialog);
        }
    }

    /// <summary>A remote value that must hold a JSON object; null (logged) when it does not.</summary>
    private JsonObject? RemoteObject(string text, string key)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonObject value) return value;
        }
        catch (JsonException) { }
        Engine.Log.Warn($"Remote setting \"{key}\" ignored: it is not a JSON object.");
        return null;
    }

    /// <summary>Boolean text: "true" or "false" in any letter case, or a JSON boolean; null for anything else.</summary>
    private static bool? BooleanText(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.True or JsonValueKind.False &&
        bool.TryParse(v.ToString(), out var b) ? b : null;
}
