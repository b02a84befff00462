using Kavro.Platform.Audio;

namespace Kavro.App.Shooting;

/// <summary>The scene's volumes, the sound-effect tiles and the headphone notice.</summary>
public partial class GameManagerHelper
{
    public const string SoundsPath = "UI/ShottingScreen/Sounds/";

    public AudioMixer? audioMixer;
    public AudioSource? audioManager;
    public bool isHeadPhoneConneced;

    /// <summary>The three volumes of the settings record on the scene's mixer.</summary>
    public void setupSettings()
    {
        var settings = gameSaver?.gameSettings;
        if (settings == null || audioMixer == null) return;
        audioMixer.SetFloat(StandardMixer.UiVolume, settings.uiVolume);
        audioMixer.SetFloat(StandardMixer.SfxVolume, settings.sfxVolume);
        audioMixer.SetFloat(StandardMixer.MusicVolume, settings.musicVolume);
    }

    /// <summary>A sound tile: its effect plays once over anything already playing.</summary>
    public void playSoundEffect(string name) => playSoundClip(SoundsPath + name);

    /// <summary>
    /// Plays the clip at a resource path on the effects source, with the active head's own source
    /// switched off until it ends; a missing clip plays nothing and switches it on again at once.
    /// </summary>
    public void playSoundClip(string path)
    {
        if (HeadSource() is { } head) head.Enabled = false;
        var clip = Engine.Resources.Load<AudioClip>(path);
        if (clip == null || audioManager == null)
        {
            Engine.Log.Warn($"No sound \"{path}\" to play.");
            onSoundEffectEnd();
            return;
        }
        audioManager.PlayOneShot(clip);
        Invoke(nameof(onSoundEffectEnd), clip.Length);
    }

    public void onSoundEffectEnd()
    {
        if (HeadSource() is { } head) head.Enabled = true;
    }

    private AudioSource? HeadSource() => activeCh?.Find("Head")?.GetComponent<AudioSource>();

    /// <summary>The desktop's report, by name, of headphones on the default output: "true" or "false" in any case.</summary>
    public void isHeadPhoneConnected(string isConnected)
    {
        isHeadPhoneConneced = string.Equals(isConnected?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
        if (!isHeadPhoneConneced || HeadPhoneUI is not { ActiveSelf: true }) return;
        if (!isCharecterSetup) setupCharectors();
        HeadPhoneUI.SetActive(false);
    }

    public void muteOrOk()
    {
        if (!isCharecterSetup) setupCharectors();
        HeadPhoneUI?.SetActive(false);
    }
}
