using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The start-up scene's loader: one second after the first frame it loads "MainScreen", showing the percentage.</summary>
public class Startup : Component
{
    public const string MainScreenScene = "MainScreen";

    /// <summary>The label that shows the loading percentage; set by the scene.</summary>
    public Text? m_Text;

    protected override void Start() => Invoke(nameof(CallDelay), 1f);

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
