using Kavro.Platform.Audio;

namespace Kavro.App.Shooting;

/// <summary>The scene's volumes, the sound-effect tiles (<see cref="SceneSound"/>) and the headphone notice.</summary>
public partial class GameManagerHelper
{
    public const string SoundsPath = SceneSound.SoundsPath;

    public AudioMixer? audioMixer;
    public AudioSource? audioManager;
    public bool isHeadPhoneConneced;

    public SceneSound Sound { get; }

    /// <summary>The three volumes of the settings record on the scene's mixer.</summary>
    public void setupSettings() => Sound.ApplySettings();

    /// <summary>A sound tile: its effect plays once over anything already playing.</summary>
    public void playSoundEffect(string name) => playSoundClip(SoundsPath + name);

    /// <summary>Plays the clip at a resource path over the active character's muted head, which sounds again when it ends.</summary>
    public void playSoundClip(string path)
    {
        if (Sound.Play(path) is { } seconds) Invoke(nameof(onSoundEffectEnd), seconds);
    }

    public void onSoundEffectEnd() => Sound.SetHeadSource(on: true);

    /// <summary>The desktop's report, by name, of headphones on the default output: "true" or "false" in any case.</summary>
    public void isHeadPhoneConnected(string isConnected)
    {
        isHeadPhoneConneced = string.Equals(isConnected?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
        if (isHeadPhoneConneced && HeadPhoneUI is { ActiveSelf: true }) muteOrOk();
    }

    public void muteOrOk()
    {
        if (!isCharecterSetup) setupCharectors();
        HeadPhoneUI?.SetActive(false);
    }
}
