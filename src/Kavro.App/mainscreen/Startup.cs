using Kavro.App.Backend;
using Kavro.App.Content;
using Kavro.Platform.Net;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Tasks;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The start-up scene's loader: one second after the first frame it loads "MainScreen", showing the percentage.</summary>
public class Startup : Component
{
    public const string MainScreenScene = "MainScreen";

    /// <summary>The label that shows the loading percentage; set by the scene.</summary>
    public Text? m_Text;

    protected override void Start()
    {
        Invoke(nameof(CallDelay), 1f);
        StartCoroutine(WarmUp());
    }

    // The second before loading gets the main screen ready where it can without being seen: a first
    // word with the local server (so the main screen's first request finds it answering and the
    // connection open), the fonts, and the body's meshes and textures.
    private IEnumerator<object?> WarmUp()
    {
        if (Engine.Services.Find<ServerAddress>() is { } server && Engine.Services.Find<HttpService>() is { } http)
            StartCoroutine(Greet(http, server.BaseUrl + LocalServer.HealthPath));
        if (Engine.Services.Find<UiRenderer>() is { } ui)
            foreach (var font in Engine.Services.Get<FontLibrary>().Names)
            {
                ui.Preload(font);
                yield return null;
            }
        foreach (var _ in BodyWarmUp.Steps(GameObject.Scene)) yield return null;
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

    public void CallDelay() => StartCoroutine(LoadScene());

    public IEnumerator<object?> LoadScene()
    {
        yield return null;
        var load = Engine.Scenes.LoadSceneAsync(MainScreenScene);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (m_Text != null) m_Text.text = LoadingLabel(load.Progress);
            if (load.Progress >= 0.9f) load.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>"Loading... " followed by the nearest whole percentage and "%".</summary>
    public static string LoadingLabel(float progress) => "Loading... " + (int)MathF.Round(progress * 100f) + "%";
}
