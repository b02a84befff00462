using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The settings walk-through script, run headless and in the real window.</summary>
public class SettingsScriptTests
{
    [Fact]
    public Task SettingsScript_Headless_Passes() => ScriptRuns.Headless("settings.kscript");

    [DisplayFact]
    public void SettingsScript_InTheWindow_PassesAndTakesItsScreenshots() =>
        ScriptRuns.InWindow("settings.kscript", "settings-0-video.png", "settings-1-graphic.png", "settings-2-sound.png", "settings-3-language.png");
}
