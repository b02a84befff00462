/*
 * Passes the backend's server calls straight to ServerClient and keeps no state of its own.
 * Setting basePath writes ServerClient's own property, so both names share one address; Awake sets
 * it for each main screen. The members are static, so the caller supplies the Engine.
 */
using System.Text.Json.Nodes;
using Kavro.Platform.Host;
using Kavro.Platform.Tasks;

namespace Kavro.App.Backend;

public partial class GameHelper
{
    public const string ApiPath = ServerClient.ApiPath;
    public const string FirstOpenKey = ServerClient.FirstOpenKey;
    public const string RequestIdHeader = ServerClient.RequestIdHeader;
    public const string SecretKey = ServerClient.SecretKey;

    /// <summary>The default API entry point; <see cref="getApiUrl"/> prefers the override preference.</summary>
    public static string basePath { get => ServerClient.BasePath; set => ServerClient.BasePath = value; }

    public static string getApiUrl(Engine engine) => ServerClient.ApiUrl(engine);

    /// <summary>
    /// The action can receive null: startWatermarkReq takes that as an unreachable server, so test
    /// the reply before reading it.
    /// </summary>
    public static IEnumerator<object?> doWebRequest(Engine engine, Action<JsonNode?> action, IReadOnlyList<KeyValuePair<string, string>> formData) =>
        ServerClient.Post(engine, action, formData);

    public static IEnumerator<object?> doGetRequest(Engine engine, Action<JsonNode?> action, string url) => ServerClient.Get(engine, action, url);

    public static string ServerBaseUrl(Engine engine) => ServerClient.ServerBaseUrl(engine);

    public static WaitUntil WaitForLocalServer(Engine engine) => ServerClient.WaitForLocalServer(engine);
}
