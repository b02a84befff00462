/*
 * Kills the app while its credit charge is held by HoldingProxy, either before the server sees it
 * or after the server has applied it. The app is then restarted on the same data folder, directly
 * against the server, and given time to settle. The test finally compares three records: the
 * server's balance, the saved roster and the locally stored credit.
 */
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.Support;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.E2E;

/// <summary>
/// kill -9 in the middle of a paid "New": after a restart the character and its charge are both
/// there, or neither is.
/// </summary>
public sealed class PaidActionKillTests : IDisposable
{
    private const int StartingCredits = 20;
    private const int NewCharacterCost = 10;
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [DisplayTheory]
    [InlineData(HoldingProxy.Hold.BeforeTheServer)]
    [InlineData(HoldingProxy.Hold.AfterTheServer)]
    public async Task KilledDuringAPaidNew_AfterARestart_TheCharacterAndTheChargeAreBothThereOrNeither(HoldingProxy.Hold hold)
    {
        await using var server = await RealServer.StartAsync();
        var data = Path.Combine(dir, "data");
        // The proxy is disposed before the restart, which cancels the held request: a charge held
        // before the server never arrives, while one held after it has already been applied.
        using (var proxy = new HoldingProxy(server.BaseUrl, hold))
        {
            // The last wait outlasts the 60 seconds allowed for reaching the hold, so the script
            // cannot end the app before it is killed.
            var pay = Script("pay.kscript", """
                expect-active //CongDialog
                key Escape
                wait 0.5
                click Canvas/Home/ShootBtn
                wait 0.8
                click Canvas/ChooseCharecter/AddCharacterBtn
                wait 0.5
                click //CreditPopup/PopupDialog/BottomView/Button2
                wait 120
                """);
            using var app = KavroProcess.Start(new Dictionary<string, string?>(), "--data-dir", data, "--server", proxy.BaseUrl, "--script", pay);
            var held = await Task.WhenAny(proxy.Held, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(held == proxy.Held, "the paid New never reached the proxy");

            app.Signal("KILL");
            // The process must be gone before the restart opens the same data folder.
            Assert.NotNull(app.WaitForExit(TimeSpan.FromSeconds(10)));
        }

        var restart = Script("restart.kscript", "expect-active Canvas/Home\nwait 4\nquit\n");
        var again = KavroProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", data, "--server", server.BaseUrl, "--script", restart);
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);

        // Exactly one device must exist: a restart that registered again would hide the old
        // balance behind a new one.
        var balance = Assert.Single(await server.DevicesAsync()).Credits;
        var store = EncryptedPrefStore.Open(data, Settings.Load(data));
        var characters = RecordJson.Read<SaveObj>(store.GetString(GameSaver.RosterKey)).charectors.Count;
        // Both outcomes are accepted for either hold: 3 characters with 20 - 10 = 10 credits, or 2
        // with 20. A mix, such as 3 with 20, fails.
        Assert.True((characters, balance) is (3, StartingCredits - NewCharacterCost) or (2, StartingCredits),
            $"{characters} characters with a balance of {balance}");
        // The default of -1 makes a missing local credit entry fail instead of passing as a
        // balance.
        Assert.Equal(balance, store.GetInt(UIManager.CreditKey, -1));
    }
}
