using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The roster walk-through script, run headless and in the real window.</summary>
public class RosterScriptTests
{
    [Fact]
    public Task RosterScript_Headless_Passes() => ScriptRuns.Headless("roster.kscript");

    [DisplayFact]
    public void RosterScript_InTheWindow_PassesAndTakesItsScreenshots() =>
        ScriptRuns.InWindow("roster.kscript", "roster-0-home.png", "roster-1-empty.png", "roster-2-chosen.png", "roster-3-popup.png", "roster-4-removed.png");
}
