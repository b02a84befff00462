/*
 * Runs the program, changes a setting with the server's admin command, then runs the program again
 * to see the change in its dialogs. The three processes run strictly one after another on the same
 * temporary data folder, and that folder is what carries the setting from the admin command to the
 * second run. Each script ends in quit, so a run's exit code tells whether its expectations held.
 */
using System.Diagnostics;
using Kavro.App.Backend;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.E2E;

/// <summary>An operator's remote setting, set with the server's admin command, in the program's next start.</summary>
public sealed class RemoteSettingsProcessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-e2e-remote-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private KavroProcess.Result RunApp(string steps)
    {
        var script = Path.Combine(dir, "steps.kscript");
        File.WriteAllText(script, steps);
        return KavroProcess.Run(TimeSpan.FromSeconds(90), new Dictionary<string, string?>
        {
            [LocalServer.ProgramVariable] = KavroProcess.ServerProgram,
            ["KAVRO_SERVER_PORT"] = CannedServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, "--data-dir", dir, "--script", script);
    }

    private void Admin(params string[] words)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var word in new[] { KavroProcess.ServerProgram, "admin", "config" }.Concat(words).Concat(["--data-dir", dir]))
            start.ArgumentList.Add(word);
        using var admin = Process.Start(start)!;
        // Reading starts before the wait, because a child blocked on a full stderr pipe would
        // never exit.
        var errors = admin.StandardError.ReadToEndAsync();
        Assert.True(admin.WaitForExit(60_000), "the admin command did not finish");
        Assert.True(admin.ExitCode == 0, errors.Result);
    }

    [DisplayFact]
    public void AConfigSet_ReachesTheAppOnItsNextStart()
    {
        // The first run is the baseline: if the two dialogs were up without any setting, the
        // second run would prove nothing.
        var first = RunApp("""
            expect-active //CongDialog
            expect-inactive //ServerErrorDialog
            expect-inactive //ForceUpdateDialog
            quit
            """);
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);

        Admin("set", "ServerError", "true");
        Admin("set", "ForceUpdate", """{"update":"true","version":"99.0"}""");
        var next = RunApp("""
            expect-active //ServerErrorDialog
            expect-active //ForceUpdateDialog
            quit
            """);

        Assert.True(next.ExitCode == 0, next.Output + next.Errors);
    }
}
