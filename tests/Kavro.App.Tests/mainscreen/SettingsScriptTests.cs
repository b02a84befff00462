using Kavro.App.Data;
using Kavro.App.Tests.Support;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The settings walk-through script, run headless and in the real window.</summary>
public class SettingsScriptTests
{
    [Fact]
    public Task SettingsScript_Headless_Passes() => ScriptRuns.Headless("settings.kscript");

    [DisplayFact]
    public void SettingsScript_InTheWindow_PassesAndTakesItsScreenshots_AndSavesTheMusicAndTheLanguage()
    {
        var data = ScriptRuns.InWindow("settings.kscript", new Dictionary<string, string>(),
            "settings-0-video.png", "settings-1-graphic.png", "settings-2-sound.png", "settings-3-language.png");

        var shots = Path.GetDirectoryName(data)!;
        Screenshots.AssertAlike(Path.Combine(shots, "settings-0-video.png"), Path.Combine(shots, "settings-1-video-again.png"));

        // What `./kavro prefs get GameSetting` prints: the music turned up from its default, in French.
        var printed = new StringWriter();
        Assert.Equal(0, PrefsCommand.Run(["get", GameSaver.SettingsKey, "--data-dir", data], printed, TextWriter.Null));
        var saved = RecordJson.Read<GameSettings>(printed.ToString().Trim());
        Assert.Equal("Fr", saved.language);
        Assert.True(saved.musicVolume > new GameSettings().musicVolume, $"music at {saved.musicVolume}");
    }
}
