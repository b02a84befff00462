/*
 * Hands the settings calls to a SettingsSheet, which createFeatures builds during Awake.
 */
using Kavro.Platform.Audio;

namespace Kavro.App.MainScreen;

/// <summary>The settings sheet's operations.</summary>
public partial class UIManager
{
    private SettingsSheet settingsSheet = null!;

    public AudioMixer? audioMixer;

    /// <summary>
    /// The mixer is looked up on each call until one is found, then kept.
    /// </summary>
    public void loadSettings() => settingsSheet.Load(audioMixer ??= Engine.Services.Find<AudioMixer>());

    public void showSettingMenu(bool isOn, string name) => settingsSheet.ShowPage(isOn, name);

    public void setLanguage(bool isOn, int index, string name) => settingsSheet.SetLanguage(isOn, index, name);
}
