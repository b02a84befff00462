/*
 * Starts the real program as a separate process, lets a script click through it and then compares
 * the server's balance with what the script saw on screen. Each test takes a fresh data folder,
 * hands it with the server's address to RunScript and checks the exit code first. The installation
 * id saved in that folder then tells the test which account to look up on the server.
 */
using Kavro.App.Backend;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.Backend;

/// <summary>The real window against a Kavro server on 127.0.0.1, driven by automation scripts.</summary>
public class BackendWindowTests
{
    /// <summary>
    /// Blocks until the program ends, with a limit of 90 seconds. The script is written beside the
    /// data folder, not in it, so the program's own data stays untouched.
    /// </summary>
    private static KavroProcess.Result RunScript(string dataFolder, string ServerBaseUrl, string script)
    {
        var path = Path.Combine(dataFolder, "..", "backend.kscript");
        File.WriteAllText(path, script);
        return KavroProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dataFolder, "--server", ServerBaseUrl, "--script", path);
    }

    /// <summary>
    /// Creates the unique parent but not the data folder itself, so the program starts with nothing
    /// saved.
    /// </summary>
    private static string FreshDataFolder() => Path.Combine(Directory.CreateTempSubdirectory("kavro-backend-").FullName, "data");

    [DisplayFact]
    public async Task FreshStart_Welcomes20Credits_AndANewCharacterLeavesTenOnTheServerAndOnScreen()
    {
        await using var server = await RealServer.StartAsync();
        var data = FreshDataFolder();

        // The welcome follows the start-up and the first registration; a loaded machine gets time for both.
        var run = RunScript(data, server.BaseUrl, """
            wait 3
            expect-text PopupCanvas/CongDialog/PopupDialog/TopView/Amount 20 Credits
            expect-text Canvas/Home/CreditsBadge/Value 20
            click PopupCanvas/CongDialog/PopupDialog/BottomView/Button
            wait 0.6
            click Canvas/Home/ShootBtn
            wait 0.8
            click Canvas/ChooseCharecter/AddCharacterBtn
            expect-text PopupCanvas/CreditPopup/PopupDialog/TopView/Message -10 Credits
            click PopupCanvas/CreditPopup/PopupDialog/BottomView/Button2
            expect-text Canvas/Home/CreditsBadge/Value 10
            wait 0.5
            click Canvas/ChooseCharecter/BackBtn
            wait 0.8
            expect-active Canvas/Home/CreditsBadge
            """);

        // A failed expectation in the script has to surface through the exit code; the program's
        // output is the failure message.
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        // The welcome of 20 less 10 for the new character leaves 10.
        Assert.Equal(10, await server.BalanceAsync(InstallationId.Load(data)));
    }

    [DisplayFact]
    public async Task ServerDown_ShowsNoConnection_AndRetryRegistersOnceItIsBack()
    {
        await using var server = await RealServer.StartAsync();
        await server.StopAsync();
        var data = FreshDataFolder();
        // The eight seconds start before the program does, and the script waits eight more after
        // seeing the dialog, so the restart has begun by the time Retry is clicked. Unwrap makes
        // the task end with the restart itself, not with its launch.
        var back = Task.Delay(TimeSpan.FromSeconds(8)).ContinueWith(_ => server.RestartAsync()).Unwrap();

        var run = RunScript(data, server.BaseUrl, """
            expect-active PopupCanvas/InternetCheckDialogFirst
            wait 8
            click PopupCanvas/InternetCheckDialogFirst/PopupDialog/BottomView/Button2
            expect-inactive PopupCanvas/InternetCheckDialogFirst
            expect-text PopupCanvas/CongDialog/PopupDialog/TopView/Amount 20 Credits
            expect-text Canvas/Home/CreditsBadge/Value 20
            """);
        // Brings an exception from the restart into the test.
        await back;

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Equal(20, await server.BalanceAsync(InstallationId.Load(data)));
    }
}
