using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The environment selector's operations.</summary>
public partial class UIManager
{
    private EnvironmentSelector environments = null!;

    /// <summary>The selector page: it carries the carousel, its "Content" holds the cards.</summary>
    public GameObject Enviroment = null!;

    /// <summary>Plays the interface sounds; clip 0 of <see cref="audioClips"/> is the click.</summary>
    public AudioSource audioManager = null!;
    public AudioClip[] audioClips = [];

    public void setupEnviroment() => environments.Build(this);

    public IEnumerator<object?> showEnv(float time, CreateProfile enviromentSliderScript) => EnvironmentSelector.EnableLater(time, enviromentSliderScript);

    public void onEnviromentSelected(SliderModel item) => environments.OnSelected(item);

    public void SelectEnvironment(string index) => environments.Select(index);
}
