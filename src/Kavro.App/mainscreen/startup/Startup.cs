using Kavro.App.Backend;
using Kavro.Platform.Net;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>
/// The start-up scene's loader: from the first frame it builds "MainScreen" with activation held,
/// showing the percentage, and shows it once the one-second delay has passed and the local server
/// has started. It also asks the server for the remote settings and copies them into preferences
/// whenever they arrive, for the main screen to apply.
/// </summary>
public class Startup : Component
{
    public const string MainScreenScene = "MainScreen";
    /// <summary>How long the remote settings document may take to arrive once asked for.</summary>
    public const float RemoteSettingsTimeoutSeconds = 5f;

    /// <summary>The label that shows the loading percentage; set by the scene.</summary>
    public Text? m_Text;

    // Held here rather than looked up: the copy keeps working for the life of the process, after this scene has gone.
    private RemoteSettings? remote;
    private EncryptedPrefStore? prefs;
    private bool delayOver;
    private SceneLoadOperation? load;
    private WaitUntil? server;

    protected override void Awake()
    {
        remote = Engine.Services.Find<RemoteSettings>();
        prefs = Engine.Services.Find<EncryptedPrefStore>();
        if (remote != null) remote.Updated += HandleRemoteUpdate;
    }

    protected override void Start()
    {
        Invoke(nameof(CallDelay), 1f);
        StartCoroutine(GreetServer());
        StartCoroutine(LoadScene());
    }

    /// <summary>
    /// Copies the remote values into their preferences. Every value is read before any is written,
    /// and a value of the wrong type keeps the copy it had; an address relative to the settings
    /// document is made absolute.
    /// </summary>
    public void HandleRemoteUpdate()
    {
        if (remote == null || prefs == null) return;
        var baseApi = remote.GetString(GameHelper.RemoteBaseApi, "");
        var serverError = remote.GetBoolean(GameHelper.RemoteServerError, false);
        var forceUpdate = remote.GetString(GameHelper.RemoteForceUpdate, "");
        var adsUrl = remote.GetString(GameHelper.RemoteAdsUrl, "");
        if (baseApi != null) prefs.SetString(GameHelper.BaseApiCopyKey, baseApi);
        if (serverError is { } error) prefs.SetString(GameHelper.ServerErrorCopyKey, error ? bool.TrueString : bool.FalseString);
        if (forceUpdate != null) prefs.SetString(GameHelper.ForceUpdateCopyKey, forceUpdate);
        if (adsUrl != null) prefs.SetString(GameHelper.AdsUrlCopyKey, Absolute(adsUrl, remote.Source));
    }

    private static string Absolute(string address, Uri? source) =>
        address.Length == 0 || address == GameHelper.NoPromotion || source == null || !Uri.TryCreate(source, address, out var absolute)
            ? address
            : absolute.AbsoluteUri;

    // A first word with the local server while the delay runs, so the main screen's first request
    // finds it answering and the connection open; its address is known once it has started.
    private IEnumerator<object?> GreetServer()
    {
        yield return GameHelper.WaitForLocalServer(Engine);
        if (Engine.Services.Find<HttpService>() is not { } http || GameHelper.ServerBaseUrl(Engine) is not { Length: > 0 } server) yield break;
        var greeting = Greet(http, server + LocalServer.HealthPath);
        if (remote != null) remote.Fetch(server + GameHelper.RemoteSettingsPath, TimeSpan.FromSeconds(RemoteSettingsTimeoutSeconds), greeting);
        else StartCoroutine(greeting);
    }

    // The server may still be starting: a refused greeting is tried again, for as long as the delay lasts.
    private static IEnumerator<object?> Greet(HttpService http, string url)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var greeting = http.Get(url, TimeSpan.FromSeconds(1));
            yield return greeting;
            if (greeting.Succeeded) yield break;
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The delay has passed: the main screen, built meanwhile, may be shown, in this very frame when it is ready.</summary>
    public void CallDelay()
    {
        delayOver = true;
        ShowWhenReady();
    }

    /// <summary>Builds the main screen while the delay runs and shows it once the delay is over and the local
    /// server has started (its requests need the address it names).</summary>
    public IEnumerator<object?> LoadScene()
    {
        yield return null;
        server = GameHelper.WaitForLocalServer(Engine);
        load = Engine.Scenes.LoadSceneAsync(MainScreenScene);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (m_Text != null) m_Text.text = LoadingLabel(load.Progress);
            ShowWhenReady();
            yield return null;
        }
    }

    private void ShowWhenReady()
    {
        if (load is { Progress: >= 0.9f } && delayOver && server!.Condition()) load.AllowSceneActivation = true;
    }

    /// <summary>"Loading... " followed by the nearest whole percentage and "%".</summary>
    public static string LoadingLabel(float progress) => "Loading... " + (int)MathF.Round(progress * 100f) + "%";
}
