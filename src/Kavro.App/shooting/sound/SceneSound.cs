using Kavro.Platform.Audio;

namespace Kavro.App.Shooting;

/// <summary>
/// The scene's volumes and its sound effects: an effect plays on the effects source with the active
/// head's own source switched off until it ends; a missing clip plays nothing.
/// </summary>
public sealed class SceneSound(GameManagerHelper scene)
{
    public const string SoundsPath = "UI/ShottingScreen/Sounds/";

    /// <summary>The three volumes of the settings record on the scene's mixer.</summary>
    public void ApplySettings()
    {
        var settings = scene.gameSaver?.gameSettings;
        if (settings == null || scene.audioMixer is not { } mixer) return;
        mixer.SetFloat(StandardMixer.UiVolume, settings.uiVolume);
        mixer.SetFloat(StandardMixer.SfxVolume, settings.sfxVolume);
        mixer.SetFloat(StandardMixer.MusicVolume, settings.musicVolume);
    }

    /// <summary>Plays the clip at a resource path; the seconds until it ends, or null when there is nothing to play.</summary>
    public float? Play(string path)
    {
        SetHeadSource(on: false);
        var clip = scene.Engine.Resources.Load<AudioClip>(path);
        if (clip == null || scene.audioManager == null)
        {
            scene.Engine.Log.Warn($"No sound \"{path}\" to play.");
            SetHeadSource(on: true);
            return null;
        }
        scene.audioManager.PlayOneShot(clip);
        return clip.Length;
    }

    public void SetHeadSource(bool on)
    {
        if (scene.activeCh?.Find("Head")?.GetComponent<AudioSource>() is { } head) head.Enabled = on;
    }
}
