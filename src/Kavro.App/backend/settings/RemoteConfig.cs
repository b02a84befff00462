using System.Text.Json;
using System.Text.Json.Nodes;
using Kavro.Platform.Host;
using Kavro.Platform.Net;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using static Kavro.App.Backend.Dialogs;

namespace Kavro.App.Backend;

/// <summary>
/// Applies the remote settings the start-up scene copied into preferences: the server override,
/// the server-error flag, a forced update and the promotion list's address. The first opening of
/// a run can come before the server has answered: it then applies them as soon as they are in, once.
/// </summary>
public sealed class RemoteConfig(Engine engine, GameObject serverErrorDialog, UpdateCheck update, Action<string, bool> promotionList)
{
    /// <summary>Where the server serves its remote settings document, beside the API.</summary>
    public const string SettingsPath = "/kavro/settings";
    public const string BaseApi = "BaseApi";
    public const string ServerError = "ServerError";
    public const string ForceUpdate = "ForceUpdate";
    public const string AdsUrl = "AdsUrl";
    public const string BaseApiCopyKey = "BaseApi2";
    public const string ServerErrorCopyKey = "ServerError2";
    public const string ForceUpdateCopyKey = "ForceUpdate2";
    public const string AdsUrlCopyKey = "AdsUrl2";
    public const string NoPromotion = "false";

    /// <summary>How long the first opening of a run waits for this run's remote settings before it applies the kept copies.</summary>
    public const float PatienceSeconds = 6f;

    /// <summary>Set while this opening waits for the remote settings still on their way.</summary>
    private float? dueBy;

    private EncryptedPrefStore Prefs => engine.Services.Get<EncryptedPrefStore>();

    public void Handle()
    {
        if (engine.Services.Find<RemoteSettings>() is { Awaited: true }) dueBy = engine.Time.Time + PatienceSeconds;
        else Apply();
    }

    /// <summary>Every frame: applies the settings once they are in, or once the wait is over.</summary>
    public void Follow()
    {
        if (dueBy is not { } due || (engine.Services.Find<RemoteSettings>() is { Awaited: true } && engine.Time.Time < due)) return;
        dueBy = null;
        Apply();
    }

    /// <summary>A copy the program cannot use is logged and changes nothing.</summary>
    private void Apply()
    {
        var baseApi = Prefs.GetString(BaseApiCopyKey, "");
        var serverError = Prefs.GetString(ServerErrorCopyKey, "false");
        var forceUpdate = Prefs.GetString(ForceUpdateCopyKey, "");
        var adsUrl = Prefs.GetString(AdsUrlCopyKey, "");

        if (baseApi.Length > 0) ApplyServerOverride(baseApi);
        if (BooleanText(JsonValue.Create(serverError)) == true) Show(serverErrorDialog);
        if (forceUpdate.Length > 0 && RemoteObject(forceUpdate, ForceUpdate) is { } remote)
        {
            if (BooleanText(remote["update"]) is not { } forced) engine.Log.Warn($"Remote setting \"{ForceUpdate}\" ignored: no boolean \"update\".");
            else if (forced) update.Check(ServerReply.Text(remote, "version"), true);
        }
        if (adsUrl.Length > 0 && adsUrl != NoPromotion)
        {
            if (OutwardLink.IsServerAddress(adsUrl)) promotionList(adsUrl, adsUrl != Prefs.GetString(PromotionBanner.AdsUrlKey, ""));
            else engine.Log.Warn($"Remote setting \"{AdsUrl}\" ignored: \"{adsUrl}\" is not an http or https address.");
        }
    }

    /// <summary>"use" true sends every later request to "basepath", an http or https address; "use" false back to the default server.</summary>
    private void ApplyServerOverride(string baseApi)
    {
        if (RemoteObject(baseApi, BaseApi) is not { } server) return;
        switch (BooleanText(server["use"]))
        {
            case false:
                Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, "");
                return;
            case true when ServerReply.Text(server, "basepath") is { } address && OutwardLink.IsServerAddress(address):
                Prefs.SetString(GameHelper.Constants.FORCE_SERVER_URL, address);
                return;
            default:
                engine.Log.Warn($"Remote setting \"{BaseApi}\" ignored: it needs a boolean \"use\" and, to use it, an http or https \"basepath\".");
                return;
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
        engine.Log.Warn($"Remote setting \"{key}\" ignored: it is not a JSON object.");
        return null;
    }

    /// <summary>Boolean text: "true" or "false" in any letter case, or a JSON boolean; null for anything else.</summary>
    private static bool? BooleanText(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.True or JsonValueKind.False &&
        bool.TryParse(v.ToString(), out var b) ? b : null;
}
