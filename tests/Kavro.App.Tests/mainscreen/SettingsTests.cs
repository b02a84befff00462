/*
 * Checks the settings panel against the three places a setting lives: the in-memory GameSettings
 * record, the audio mixer and the stored document. Moving a slider changes the record and, for
 * volumes, the mixer at once, while the stored document waits for a save. Opening the panel or
 * reading odd stored values must not write anything back. Record and Mixer are properties that
 * look up the current object on each use, so they stay right after screen.Open.
 */
using Kavro.App.Data;
using Kavro.Platform.Audio;
using Kavro.Platform.SceneGraph;
using Kavro.Platform.Storage;
using Kavro.Platform.UI;

namespace Kavro.App.Tests.MainScreen;

public sealed class SettingsTests : IDisposable
{
    private const string Rows = "PopupDialog/EnvirmentSelector/";
    private readonly MainScreenHost screen = new();

    private AudioMixer Mixer => screen.Engine.Services.Get<AudioMixer>();
    private GameSettings Record => screen.Saver.gameSettings;
    private Slider Slider(string path) => screen.Ui.settings.Find(Rows + path + "/Slider")!.GetComponent<Slider>()!;
    private Slider Music => Slider("Sound/Scroll View/Viewport/Content/MusicVolume");
    private Text FpsLabel => Slider("Video/Scroll View/Viewport/Content/FPS").GameObject.Find("Handle Slide Area/Handle/Text")!.GetComponent<Text>()!;
    /// <summary>
    /// A missing mixer parameter gives NaN, which equals none of the expected volumes, so the test
    /// fails instead of passing on a default 0.
    /// </summary>
    private float MixerValue(string name) => Mixer.GetFloat(name, out var v) ? v : float.NaN;

    public void Dispose() => screen.Dispose();

    [Fact]
    public void FreshInstall_ShowsTheDefaults_AndPutsTheVolumesOnTheMixer()
    {
        string[] paths =
        [
            "Video/Scroll View/Viewport/Content/VideoQuality", "Video/Scroll View/Viewport/Content/AudioQuality",
            "Video/Scroll View/Viewport/Content/FPS", "Graphic/Scroll View/Viewport/Content/gameQuality",
            "Sound/Scroll View/Viewport/Content/UIVolume", "Sound/Scroll View/Viewport/Content/SFXVolume",
            "Sound/Scroll View/Viewport/Content/MusicVolume",
        ];
        // The values stand in the order of the paths above: three for video, one for graphics and
        // three for sound.
        Assert.Equal([2f, 1f, 30f, 3f, -20f, 0f, -40f], paths.Select(p => Slider(p).Value));
        Assert.Equal("30 fps", FpsLabel.text);
        Assert.Equal([-20f, 0f, -40f], [MixerValue("UiVolume"), MixerValue("SfxVolume"), MixerValue("MusicVolume")]);
    }

    [Fact]
    public void MovingASlider_WritesTheRecordAsAnInteger_AndTheMixerAtOnce()
    {
        // A fractional value tells truncation from rounding: the record drops the fraction and
        // holds -12, where rounding would give -13, while the mixer receives the exact -12.7.
        Music.Value = -12.7f;
        Assert.Equal(-12, Record.musicVolume);
        Assert.Equal(-12.7f, MixerValue("MusicVolume"), 4);

        Slider("Video/Scroll View/Viewport/Content/FPS").Value = 48;
        Assert.Equal(48, Record.fps);
        Assert.Equal("48 fps", FpsLabel.text);
        // The stored document changes only when the game is saved.
        var stored = RecordJson.Read<GameSettings>(screen.Engine.Services.Get<PlainPrefStore>().GetString(GameSaver.SettingsKey, ""));
        Assert.Equal(-40, stored.musicVolume);
    }

    [Fact]
    public void OpeningThePanelAndItsPages_ChangesNothing()
    {
        // The whole record is compared as JSON, so a handler that writes its value while the
        // controls are being filled or a page is shown is caught whichever field it touches.
        var before = RecordJson.Write(Record);
        screen.Ui.settings.SetActive(true);
        foreach (var page in new[] { "Graphic", "Sound", "Language", "Video" })
        {
            screen.Ui.settings.Find("PopupDialog/Menus/" + page)!.GetComponent<Toggle>()!.IsOn = true;
            screen.Host.Step();
            Assert.True(screen.Ui.settings.Find(Rows + page)!.ActiveSelf);
            Assert.Single(MainScreenSettingsPages(), p => p.ActiveSelf);
        }
        screen.Open();
        Assert.Equal(before, RecordJson.Write(Record));
    }

    private IEnumerable<GameObject> MainScreenSettingsPages() =>
        screen.Ui.settings.Find("PopupDialog/EnvirmentSelector")!.Transform.Children.Select(c => c.GameObject);

    /// <summary>
    /// Clamping is for display: 30 shows as 0 and -300 as -80, but the record keeps both numbers.
    /// If filling a slider wrote its clamped value back, opening the screen would overwrite the
    /// stored setting.
    /// </summary>
    [Fact]
    public void StoredVolumesOutOfRange_AreShownClamped_AndKeptUntilTheUserMovesASlider()
    {
        Record.musicVolume = 30;
        Record.uiVolume = -300;
        // Saved first so that the odd values come back from storage when the screen opens again.
        screen.Saver.saveGameSettings();
        screen.Open();
        Assert.Equal(0f, Music.Value);
        Assert.Equal(-80f, Slider("Sound/Scroll View/Viewport/Content/UIVolume").Value);
        Assert.Equal(30, Record.musicVolume);
        Assert.Equal(-300, Record.uiVolume);
        Music.Value = -5f;
        Assert.Equal(-5, Record.musicVolume);
    }

    [Fact]
    public void PickingALanguage_StoresItsCode_AndTranslatesTheLabelsAtOnce()
    {
        var list = screen.Ui.settings.Find(Rows + "Language/Scroll View/Viewport/Content")!;
        Assert.Equal(["En", "Fr", "De", "It", "Es", "Br"], list.Transform.Children.Select(c => c.Name));
        Assert.Equal("Français", list.Find("Fr/Text")!.GetComponent<Text>()!.text);
        Assert.True(list.Find("En")!.GetComponent<Toggle>()!.IsOn);
        var soundTab = screen.Ui.settings.Find("PopupDialog/Menus/Sound/Text")!.GetComponent<Text>()!;

        list.Find("De")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal("De", Record.language);
        // The tab label is looked up before the switch and changes without the screen being
        // reopened, so existing labels are translated in place.
        Assert.Equal("Ton", soundTab.text);
        // Picking one language turns the previous one off; the toggles act as a single choice.
        Assert.False(list.Find("En")!.GetComponent<Toggle>()!.IsOn);

        list.Find("En")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal("Sound", soundTab.text);
        Assert.Equal("En", Record.language);
    }
}
