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
        try { requestId = AESCripto.CurrentRequestId(); }
        catch (Exception e)
        {
            engine.Log.Error($"POST to {url} not sent: no request id ({e.Message})");
            action(null);
            yield break;
        }
        var request = engine.Services.Get<HttpService>().PostForm(url, formData,
            [new(RequestIdHeader, requestId)], RequestTimeout(engine));
        yield return request;
        if (!request.Succeeded) engine.Log.Info($"POST to {url} failed: {request.Error}");
        action(ServerReply.Parse(request.Text));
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
