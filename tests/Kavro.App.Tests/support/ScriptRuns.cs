using System.Diagnostics;
using System.Runtime.CompilerServices;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Backend;
using Kavro.Platform.Automation;

namespace Kavro.App.Tests.Support;

/// <summary>Runs a walk-through script from tests/Kavro.App.Tests/scripts, headless or in the real window.</summary>
public static class ScriptRuns
{
    /// <summary>What the program printed, in the folder that holds the data folder <see cref="InWindow(string, string[])"/> returns.</summary>
    public const string OutputFile = "script-output.txt";

    public static string PathOf(string script, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts", script);

    /// <summary>Runs the script on the headless host from the start-up scene, with a real server; asserts that it passed.</summary>
    public static async Task Headless(string script)
    {
        await using var server = await RealServer.StartAsync();
        using var app = new AppHost();
        app.Engine.Services.Set(new ServerAddress(server.BaseUrl));
        var output = new StringWriter();
        app.Engine.Scenes.LoadScene(StartupScene.Name);
        var driver = ScriptDriver.Start(app.Engine, ScriptCommand.Parse(File.ReadAllText(PathOf(script))), output);

        // Short real pauses between frames let the server's replies arrive while game time runs.
        Assert.True(Polling.Until(() => driver.Finished, 60, () => app.Host.Step()), $"{script} did not finish:\n{output}");
        Assert.False(driver.Failed, output.ToString());
    }

    /// <summary>
    /// Runs the program with the script on a fresh data folder and its local server; asserts it passed
    /// and that the screenshots (beside the data folder), in the order given, are each a picture and
    /// each different from the one before it.
    /// </summary>
    public static void InWindow(string script, params string[] screenshots) => InWindow(script, new Dictionary<string, string>(), screenshots);

    /// <summary>As <see cref="InWindow(string, string[])"/>, with more environment variables for the program; returns its data folder.</summary>
    public static string InWindow(string script, IReadOnlyDictionary<string, string> environment, params string[] screenshots) =>
        Run(script, environment, TimeSpan.FromSeconds(90), screenshots).Data;

    /// <summary>As <see cref="InWindow(string, string[])"/> for a longer script; returns the folder of its screenshots and what it printed (its inspect lines among it).</summary>
    public static (string Folder, string Output) InWindowOutput(string script, TimeSpan timeout, params string[] screenshots)
    {
        var (data, output) = Run(script, new Dictionary<string, string>(), timeout, screenshots);
        return (Path.GetDirectoryName(data)!, output);
    }

    private static (string Data, string Output) Run(string script, IReadOnlyDictionary<string, string> environment, TimeSpan timeout, string[] screenshots)
    {
        var run = Unjudged(PathOf(script), environment, timeout);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Screenshots.AssertSequence([.. screenshots.Select(shot => Path.Combine(run.Folder, shot))]);
        return (Path.Combine(run.Folder, "data"), run.Output);
    }

    /// <summary>
    /// Runs the program with the script at <paramref name="scriptPath"/> on a fresh data folder (in
    /// <c>Folder</c>, beside its screenshots) and its local server, failing only when it does not end in time.
    /// </summary>
    public static (int ExitCode, string Output, string Errors, string Folder) Unjudged(string scriptPath, IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        var dir = Directory.CreateTempSubdirectory("kavro-script-").FullName;
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        // With its local server, as ./kavro runs it.
        start.Environment[Kavro.App.Backend.LocalServer.ProgramVariable] = KavroProcess.ServerProgram;
        start.Environment["KAVRO_SERVER_PORT"] = CannedServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kavro.dll"), "--data-dir", Path.Combine(dir, "data"), "--script", scriptPath })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var finished = process.WaitForExit(timeout);
        if (!finished) process.Kill(entireProcessTree: true);

        // Beside the data folder, for tests that read what the script printed (inspect lines).
        File.WriteAllText(Path.Combine(dir, OutputFile), output.Result);
        Assert.True(finished, $"{Path.GetFileName(scriptPath)} did not finish in {timeout}:\n{output.Result}{errors.Result}");
        return (process.ExitCode, output.Result, errors.Result, dir);
    }
}
