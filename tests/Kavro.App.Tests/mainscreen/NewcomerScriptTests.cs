/*
 * Plays the newcomer script in the real window, then checks what the run left on disk. The
 * script's data folder is read in three ways: the files of the takes, the server's account ledger,
 * and the credit count the app keeps in its preferences. The ledger and the two balances must
 * agree, so a change to a price or reward in the script's path shows up here.
 */
using Kavro.App.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Server.Storage;

namespace Kavro.App.Tests.MainScreen;

/// <summary>A newcomer's first session in the real window: every credit spent, a take left unsaved, earned for, saved, deleted and undone.</summary>
public class NewcomerScriptTests
{
    [DisplayFact]
    public async Task NewcomerScript_SpendsTheWelcome_SavesTheUnsavedTakeAfterEarning_AndUndoesADelete()
    {
        var (folder, _) = ScriptRuns.InWindowOutput("newcomer.kscript", TimeSpan.FromSeconds(240), "newcomer-0-welcome.png", "newcomer-1-price.png",
            "newcomer-2-saved.png", "newcomer-3-not-saved.png", "newcomer-4-unsaved.png", "newcomer-5-shortfall.png", "newcomer-6-kept.png",
            "newcomer-7-undo.png");
        var data = Path.Combine(folder, "data");

        // Two takes saved, one deleted for good: one video, stored once.
        Assert.Single(Directory.GetFiles(Path.Combine(data, "VideoClips"), "*.mp4", SearchOption.AllDirectories));
        Assert.Single(Directory.GetFiles(Path.Combine(data, "imageClips"), "*.png", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "Recordings")));

        var store = new AccountStore(new SqliteDatabase(Path.Combine(data, "server", "kavro.db")), TimeProvider.System, long.MaxValue);
        // Assert.Single also returns the entry, so this both requires exactly one registered
        // device and yields its id and balance.
        var (device, credits) = Assert.Single(await store.DevicesAsync());
        (long, string)[] expected =
        [
            (20, AccountStore.ReasonRegister), (-10, AccountStore.ReasonRequest), (-5, AccountStore.ReasonRequest), (-5, AccountStore.ReasonRequest),
            (3, AccountStore.ReasonAdvert), (3, AccountStore.ReasonAdvert), (-5, AccountStore.ReasonRequest),
        ];
        Assert.Equal(expected, (await store.LedgerAsync(device)).Select(e => (e.Amount, e.Reason)));
        // The ledger adds up to this: 20 - 10 - 5 - 5 = 0 spends the welcome, two adverts bring 3
        // + 3 = 6, and the last request of 5 leaves 1.
        Assert.Equal(1, credits);
        var printed = new StringWriter();
        // Reads the app's own count through the command line; exit code 0 means the key was read,
        // and the value must match the server's.
        Assert.Equal(0, PrefsCommand.Run(["get", UIManager.CreditKey, "--data-dir", data], printed, TextWriter.Null));
        Assert.Equal("1", printed.ToString().Trim());
    }
}
