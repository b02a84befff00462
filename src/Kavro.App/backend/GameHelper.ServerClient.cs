using System.Text.Json.Nodes;
using Kavro.Platform.Host;
using Kavro.Platform.Net;
using Kavro.Platform.Storage;
using Kavro.Platform.Tasks;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string FirstOpenKey = "firstOpen";
    public const string RequestIdHeader = "X_REQUEST_ID";
    public const string SecretKey = "secret";
    public const string ServerUrlSetting = "Server.Url";
    public const string TimeoutSetting = "Server.RequestTimeoutSeconds";
    public const int DefaultTimeoutSeconds = 30;
    public const float FirstOpenWaitSeconds = 2f;

    /// <summary>The override preference when it is set, else <see cref="basePath"/>; read afresh for every request.</summary>
    public static string getApiUrl(Engine engine)
    {
        var forced = engine.Services.Get<EncryptedPrefStore>().GetString(Constants.FORCE_SERVER_URL, "");
        return forced.Length > 0 ? forced : basePath;
    }

    /// <summary>
    /// A step-wise task that POSTs the form to the API and calls <paramref name="action"/> once with
    /// the reply object, or with null when there was no usable reply. Until the first registration
    /// succeeds every POST starts two seconds late.
    /// </summary>
    public static IEnumerator<object?> doWebRequest(Engine engine, Action<JsonNode?> action,
        IReadOnlyList<KeyValuePair<string, string>> formData)
    {
        if (engine.Services.Get<EncryptedPrefStore>().GetInt(FirstOpenKey, 0) == 0)
            yield return new WaitForSeconds(FirstOpenWaitSeconds);

        var url = getApiUrl(engine);
        string requestId;
        long unixMs;
        try { requestId = AESCripto.CurrentRequestId(out unixMs); }
        catch (Exception e)
        {
            engine.Log.Error($"POST to {url} not sent: no request id ({e.Message})");
            action(null);
            yield break;
        }
        var secret = engine.Services.Get<DeviceSecret>();
        List<KeyValuePair<string, string>> headers = [new(RequestIdHeader, requestId)];
        if (secret.Sign(formData, unixMs, requestId) is { } signature) headers.Add(new(RequestSignature.Header, signature));
        var request = engine.Services.Get<HttpService>().PostForm(url, formData, headers, RequestTimeout(engine));
        yield return request;
        if (!request.Succeeded) engine.Log.Info($"POST to {url} failed: {request.Error}");
        var reply = ServerReply.Parse(request.Text);
        keepIssuedSecret(secret, formData, reply);
        action(reply);
    }

    /// <summary>
    /// A registration reply may carry the device's new secret, once: it is kept before anything else
    /// reads the reply, and taken out of it, so no handler can log it.
    /// </summary>
    private static void keepIssuedSecret(DeviceSecret secret, IReadOnlyList<KeyValuePair<string, string>> formData, JsonObject? reply)
    {
        if (!ServerReply.IsSuccess(reply) || !formData.Contains(new(Constants.FORM_FIELD_TYPE, Constants.USER_REGISTER))) return;
        if (reply![ServerReply.DataKey] is JsonObject data && data.Remove(SecretKey, out var issued)) secret.Keep(ServerReply.Text(issued));
    }

    /// <summary>A step-wise task that GETs <paramref name="url"/> and calls <paramref name="action"/> once with the body as a JSON string, whatever the status, or null on a network error.</summary>
    public static IEnumerator<object?> doGetRequest(Engine engine, Action<JsonNode?> action, string url)
    {
        var request = engine.Services.Get<HttpService>().Get(url, RequestTimeout(engine));
        yield return request;
        action(request.Bytes == null ? null : JsonValue.Create(System.Text.Encoding.UTF8.GetString(request.Bytes)));
    }

    private static TimeSpan RequestTimeout(Engine engine) =>
        TimeSpan.FromSeconds(engine.Services.Get<Settings>().GetInt(TimeoutSetting, DefaultTimeoutSeconds));

    private static string defaultApiUrl(Engine engine) => ServerBaseUrl(engine) + ApiPath;

    /// <summary>
    /// Scheme, host and port of the configured server (never the override), without a trailing "/":
    /// the one named on the command line, else the local server's once it has named it, else the
    /// setting; empty when none is known.
    /// </summary>
    public static string ServerBaseUrl(Engine engine)
    {
        var address = engine.Services.Find<ServerAddress>()?.BaseUrl
            ?? (engine.Services.Find<LocalServer>() is { } local ? local.BaseUrl : engine.Services.Get<Settings>().Get(ServerUrlSetting));
        return (address ?? "").TrimEnd('/');
    }
}
