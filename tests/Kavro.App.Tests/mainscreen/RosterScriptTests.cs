using System.Diagnostics;
using System.Runtime.CompilerServices;
using Kavro.App.Content;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;
using Kavro.Platform.Automation;

namespace Kavro.App.Tests.MainScreen;

/// <summary>The roster walk-through script, run headless and in the real window.</summary>
public class RosterScriptTests
{
    private static string ScriptPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts", "roster.kscript");

    [Fact]
    public async Task RosterScript_Headless_Passes()
    {
        await using var server = await RealServer.StartAsync();
        using var app = new AppHost();
        app.Engine.Services.Set(new ServerAddress(server.BaseUrl));
        var output = new StringWriter();
        app.Engine.Scenes.LoadScene(StartupScene.Name);
        var driver = ScriptDriver.Start(app.Engine, ScriptCommand.Parse(File.ReadAllText(ScriptPath())), output);

        // Short real pauses between frames let the server's replies arrive while game time runs.
        var clock = Stopwatch.StartNew();
        while (!driver.Finished && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            app.Host.Step();
            Thread.Sleep(5);
        }

        Assert.True(driver.Finished && !driver.Failed, output.ToString());
    }

    [DisplayFact]
    public void RosterScript_InTheWindow_PassesAndTakesItsScreenshots()
    {
        var dir = Directory.CreateTempSubdirectory("kavro-roster-").FullName;
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        // With its local server, as ./kavro runs it.
        start.Environment[Kavro.App.Backend.LocalServer.ProgramVariable] = KavroProcess.ServerProgram;
        start.Environment["KAVRO_SERVER_PORT"] = CannedServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavro.dll"), "--data-dir", Path.Combine(dir, "data"), "--script", ScriptPath() })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90))) process.Kill(entireProcessTree: true);

        Assert.True(process.ExitCode == 0, output.Result + errors.Result);
        foreach (var shot in new[] { "roster-0-home.png", "roster-1-empty.png", "roster-2-chosen.png", "roster-3-popup.png", "roster-4-removed.png" })
            Assert.True(new FileInfo(Path.Combine(dir, shot)).Length > 1000, shot);
    }
}
