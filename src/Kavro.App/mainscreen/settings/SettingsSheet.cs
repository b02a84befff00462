/*
 * Connects a built settings sheet to the settings record in GameSaver. Load looks up the controls,
 * shows the record's values, attaches the listeners, applies the volumes and has LoadLanguages add
 * the language rows. After that a slider or language change goes straight to the record in memory,
 * and volumes and language also take effect at once; storing the record is left to others. Call
 * Load once per sheet, since another call would add a second set of listeners and rows.
 */
using Kavro.App.Data;
using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The settings sheet: sliders that write the settings record at once, volumes on the mixer, page tabs and languages.</summary>
public sealed class SettingsSheet(GameObject sheet, GameSaver saver, IReadOnlyList<string> languageNames)
{
    private const string VideoRows = "EnvirmentSelector/Video/Scroll View/Viewport/Content/";
    private const string GraphicRows = "EnvirmentSelector/Graphic/Scroll View/Viewport/Content/";
    private const string SoundRows = "EnvirmentSelector/Sound/Scroll View/Viewport/Content/";
    private const string LanguageList = "EnvirmentSelector/Language/Scroll View/Viewport/Content";
    private const string FpsLabelPath = "Handle Slide Area/Handle/Text";

    /// <summary>The sheet's pages and tabs sit on its card, below the dimmed backdrop that the sheet is.</summary>
    private GameObject SettingsPanel => sheet.Find("PopupDialog") ?? sheet;

    /// <summary>Fills the sliders from the settings record, wires them and puts the volumes on <paramref name="audioMixer"/>.</summary>
    public void Load(AudioMixer? audioMixer)
    {
        var panel = SettingsPanel;
        var s = saver.gameSettings;
        Slider Find(string path) => panel.Find(path)?.GetComponent<Slider>() ?? throw new ArgumentException($"The settings sheet has no slider \"{path}\".");
        // The sliders are all looked up before a value is set or a listener added, so a wrong path
        // throws while the sheet is untouched.
        var video = Find(VideoRows + "VideoQuality/Slider");
        var audio = Find(VideoRows + "AudioQuality/Slider");
        var fps = Find(VideoRows + "FPS/Slider");
        var quality = Find(GraphicRows + "gameQuality/Slider");
        var ui = Find(SoundRows + "UIVolume/Slider");
        var sfx = Find(SoundRows + "SFXVolume/Slider");
        var music = Find(SoundRows + "MusicVolume/Slider");
        var fpsLabel = fps.GameObject.Find(FpsLabelPath)!.GetComponent<Text>()!;

        // Shown within the sliders' ranges; the record changes only when the user moves one.
        video.Value = s.videoQty;
        audio.Value = s.audioQty;
        fps.Value = s.fps;
        quality.Value = s.quality;
        ui.Value = s.uiVolume;
        sfx.Value = s.sfxVolume;
        music.Value = s.musicVolume;
        fpsLabel.text = s.fps + " fps";

        foreach (var child in panel.Find("Menus")!.Transform.Children)
            if (child.GameObject.GetComponent<Toggle>() is { } tab)
                tab.onValueChanged.AddListener(isOn => ShowPage(isOn, tab.GameObject.Name));

        // Listeners come after the values are set, so a clamped value isn't written back: a stored
        // quality of 7 shows as 5 and stays 7. They read saver.gameSettings anew, not s, so writes
        // reach the record the saver holds at that moment.
        video.onValueChanged.AddListener(v => saver.gameSettings.videoQty = (int)v);
        audio.onValueChanged.AddListener(v => saver.gameSettings.audioQty = (int)v);
        fps.onValueChanged.AddListener(v =>
        {
            saver.gameSettings.fps = (int)v;
            fpsLabel.text = v + " fps";
        });
        quality.onValueChanged.AddListener(v => saver.gameSettings.quality = (int)v);
        ui.onValueChanged.AddListener(v =>
        {
            // The cast drops the fraction towards zero: at -12.7 the mixer gets -12.7 and the
            // record -12.
            saver.gameSettings.uiVolume = (int)v;
            audioMixer?.SetFloat(StandardMixer.UiVolume, v);
        });
        sfx.onValueChanged.AddListener(v =>
        {
            saver.gameSettings.sfxVolume = (int)v;
            audioMixer?.SetFloat(StandardMixer.SfxVolume, v);
        });
        music.onValueChanged.AddListener(v =>
        {
            saver.gameSettings.musicVolume = (int)v;
            audioMixer?.SetFloat(StandardMixer.MusicVolume, v);
        });

        // Setting the sliders above reached no listener, so the stored volumes are applied here.
        // Without a mixer the sliders still update the record.
        audioMixer?.SetFloat(StandardMixer.UiVolume, s.uiVolume);
        audioMixer?.SetFloat(StandardMixer.SfxVolume, s.sfxVolume);
        audioMixer?.SetFloat(StandardMixer.MusicVolume, s.musicVolume);
        LoadLanguages(panel.Find(LanguageList)!);
    }

    /// <summary>One toggle per language we have interface texts for, labelled with the catalogue's name.</summary>
    private void LoadLanguages(GameObject list)
    {
        var group = list.GetComponent<ToggleGroup>();
        var offered = InterfaceTexts.Languages;
        for (var i = 0; i < offered.Count; i++)
        {
            var (code, position) = offered[i];
            var row = list.Engine.Resources.Instantiate(MainScreenSettings.LanguageTemplate, list.Transform, rect: true);
            row.Name = code;
            // position indexes languageNames, while i counts the offered languages, so the names
            // list must reach the highest position.
            row.Find("Text")!.GetComponent<Text>()!.text = languageNames[position];
            var toggle = row.GetComponent<Toggle>()!;
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(code == saver.gameSettings.language);
            // The copy is needed because the listeners would otherwise share the loop's i and see
            // its final value, 3 with three languages.
            var index = i;
            toggle.onValueChanged.AddListener(isOn => SetLanguage(isOn, index, code));
        }
    }

    public void ShowPage(bool isOn, string name) => SettingsPanel.Find("EnvirmentSelector/" + name)?.SetActive(isOn);

    /// <summary>A language toggle's change; the index is not needed.</summary>
    public void SetLanguage(bool isOn, int index, string name)
    {
        // Choosing another language also switches the old toggle off, and that change arrives here
        // with isOn false; it must not write the old code back.
        if (!isOn) return;
        saver.gameSettings.language = name;
        InterfaceTexts.Switch(name);
    }
}
