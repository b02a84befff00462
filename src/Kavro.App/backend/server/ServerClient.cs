using System.Text;
using System.Text.Json.Nodes;
using Kavro.Platform.Host;
using Kavro.Platform.Net;
using Kavro.Platform.Storage;
using Kavro.Platform.Tasks;

namespace Kavro.App.Backend;

/// <summary>
/// The two transports to the server: a form POST to the API with the request id (and the device's
/// signature once it holds a secret), and a plain GET. Neither keeps state between requests.
/// </summary>
public static class ServerClient
{
    public const string ApiPath = "/raririda/api/index.php";
    public const string FirstOpenKey = "firstOpen";
    public const string RequestIdHeader = "X_REQUEST_ID";
    public const string SecretKey = "secret";
    public const string ServerUrlSetting = "Server.Url";
    public const string TimeoutSetting = "Server.RequestTimeoutSeconds";
    public const int DefaultTimeoutSeconds = 30;
    public const float FirstOpenWaitSeconds = 2f;
    // As long as a request may take: a server that has not come up by then counts as not answering.
    private const float LocalServerStartSeconds = DefaultTimeoutSeconds;

    /// <summary>The default API entry point; <see cref="ApiUrl"/> prefers the override preference.</summary>
    public static string BasePath { get; set; } = ApiPath;

    /// <summary>The override preference when it is set, else <see cref="BasePath"/>; read afresh for every request.</summary>
    public static string ApiUrl(Engine engine)
    {
        var forced = engine.Services.Get<EncryptedPrefStore>().GetString(GameHelper.Constants.FORCE_SERVER_URL, "");
        return forced.Length > 0 ? forced : BasePath;
    }

    /// <summary>
    /// A step-wise task that POSTs the form to the API and calls <paramref name="action"/> once with
    /// the reply object, or with null when there was no usable reply. Until the first registration
    /// succeeds every POST starts two seconds late.
    /// </summary>
    public static IEnumerator<object?> Post(Engine engine, Action<JsonNode?> action, IReadOnlyList<KeyValuePair<string, string>> formData)
    {
        if (engine.Services.Get<EncryptedPrefStore>().GetInt(FirstOpenKey, 0) == 0)
            yield return new WaitForSeconds(FirstOpenWaitSeconds);

        var url = ApiUrl(engine);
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
        KeepIssuedSecret(secret, formData, reply);
        action(reply);
    }

    /// <summary>A step-wise task that GETs <paramref name="url"/> and calls <paramref name="action"/> once with the body as a JSON string, whatever the status, or null on a network error.</summary>
    public static IEnumerator<object?> Get(Engine engine, Action<JsonNode?> action, string url)
    {
        var request = engine.Services.Get<HttpService>().Get(url, RequestTimeout(engine));
        yield return request;
        action(request.Bytes == null ? null : JsonValue.Create(Encoding.UTF8.GetString(request.Bytes)));
    }

    public static TimeSpan RequestTimeout(Engine engine) =>
        TimeSpan.FromSeconds(engine.Services.Get<Settings>().GetInt(TimeoutSetting, DefaultTimeoutSeconds));

    /// <summary>The API entry point on the configured server.</summary>
    public static string DefaultApiUrl(Engine engine) => ServerBaseUrl(engine) + ApiPath;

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

    /// <summary>A wait while the local server comes up, as long as a request may take; nothing to wait for with a remote server.</summary>
    public static WaitUntil WaitForLocalServer(Engine engine)
    {
        var local = engine.Services.Find<LocalServer>();
        var until = engine.Time.Time + LocalServerStartSeconds;
        return new WaitUntil(() => local is not { State: LocalServer.Status.Starting } || engine.Time.Time >= until);
    }

    /// <summary>
    /// A registration reply may carry the device's new secret, once: it is kept before anything else
    /// reads the reply, and taken out of it, so no handler can log it.
    /// </summary>
    private static void KeepIssuedSecret(DeviceSecret secret, IReadOnlyList<KeyValuePair<string, string>> formData, JsonObject? reply)
    {
        if (!ServerReply.IsSuccess(reply) || !formData.Contains(new(GameHelper.Constants.FORM_FIELD_TYPE, GameHelper.Constants.USER_REGISTER))) return;
        if (reply![ServerReply.DataKey] is JsonObject data && data.Remove(SecretKey, out var issued)) secret.Keep(ServerReply.Text(issued));
    }
}
