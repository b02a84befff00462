/*
 * Puts an app screen on a real folder, breaks that folder's files, and checks that credits, roster
 * and device id come through or that a dialog tells of the loss. Failures come from plain file
 * operations: a directory in place of a temporary file, or copies cut short, overwritten or
 * deleted between two openings of one folder. The checks compare what the running app holds in
 * memory, what a fresh opening reads from disk, and what the dialog says. Where requests are
 * counted, registration must be finished and its requests drained first.
 */
using Kavro.App.Backend;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.MainScreen;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Data;

/// <summary>Paid results are kept, damaged copies lose nothing, and the user hears of what could not be saved or restored.</summary>
public class DataSafetyTests
{
    private const string ConfirmPath = "PopupDialog/BottomView/Button2";
    private const string Registered =
        """{"status":"success","data":{"registered":false,"credits":20,"notification":0,"version":1.5,"fUpdate":"false","watermark":null}}""";

    /// <summary>A folder where a store's temporary file goes: every write of that store fails, even for root.</summary>
    private static DirectoryInfo Block(PrefStore store) => Directory.CreateDirectory(store.FilePath + ".tmp");

    /// <summary>The encrypted store as a later start would read it.</summary>
    public static EncryptedPrefStore OnDisk(string folder) => EncryptedPrefStore.Open(folder, Settings.Load(folder), _ => { });

    /// <summary>
    /// Registers against the canned reply, so the account starts at 20 credits, then empties the
    /// request queue so that later checks count nothing from the start-up. The caller owns the
    /// returned screen.
    /// </summary>
    private static BackendScreen Ready(CannedServer server, string? folder = null)
    {
        var app = new BackendScreen(server.BaseUrl, folder).Open();
        app.Registered();
        while (server.Requests.TryDequeue(out _)) { }
        return app;
    }

    [Fact]
    public void PaidNew_IntoAFolderThatCannotBeWritten_IsStoppedBeforeTheCharge_SayingWhere()
    {
        using var server = new CannedServer(Registered);
        using var app = Ready(server);
        var roster = app.Ui.gameSaver.charectors.Count;
        // Blocked only after Ready, because registration itself has to write its 20 credits to
        // this store.
        Block(app.Prefs);

        app.Ui.creditShow(GameHelper.AddCharacterType);
        app.Press(app.Ui.creaditPupup, ConfirmPath);
        // Gives a wrongly sent charge time to reach the server; without the wait the empty queue
        // would prove nothing.
        app.PumpFor(0.3);

        Assert.True(app.Ui.messageDialog.Popup.ActiveSelf);
        Assert.Equal(UIManager.SaveFailedTitle, app.Ui.messageDialog.Title);
        Assert.Contains(app.DataFolder, app.Ui.messageDialog.Message);
        Assert.Contains("Nothing was charged", app.Ui.messageDialog.Message);
        Assert.False(app.Ui.loaderUI.ActiveSelf);
        Assert.Empty(server.Requests);
        Assert.Equal(roster, app.Ui.gameSaver.charectors.Count);
    }

    [Fact]
    public void PaidNew_WhoseSaveFailsAfterTheCharge_KeepsTheCharacter_SaysWhere_AndWritesItAtThePanelSwitch()
    {
        using var server = new CannedServer(Registered);
        using var app = Ready(server);
        var roster = app.Ui.gameSaver.charectors.Count;

        // Called directly, without the popup, while the store can still be written. Blocking it
        // first would end in the refusal before the charge, not in a failed save after it.
        app.Helper.deductCredits(GameHelper.AddCharacterType);
        // The disk fills while the charge is on its way.
        var blocker = Block(app.Prefs);
        Assert.True(app.Pump(() => app.Ui.gameSaver.charectors.Count == roster + 1));
        Assert.True(app.Pump(() => !app.Ui.loaderUI.ActiveSelf), "the busy overlay stayed");

        Assert.True(app.Ui.messageDialog.Popup.ActiveSelf);
        Assert.Contains(app.Prefs.FilePath, app.Ui.messageDialog.Message);
        Assert.Equal(roster + 1, app.Ui.bottomCharecters.Transform.ChildCount);
        // Memory and disk differ here: the charge took 20 to 10 in the running store, while the
        // file still holds the 20 from registration.
        Assert.Equal(10, app.Prefs.GetInt(UIManager.CreditKey));
        Assert.Equal(20, OnDisk(app.DataFolder).GetInt(UIManager.CreditKey));

        // The directory must go before the panel switch, since that switch is what tries the
        // failed write again.
        blocker.Delete();
        app.Ui.hideShowPanelUI("Home,ChooseCharecter");

        // Opened afresh, because the running store would answer 10 from memory even if nothing had
        // been written.
        var reopened = OnDisk(app.DataFolder);
        Assert.Equal(10, reopened.GetInt(UIManager.CreditKey));
        Assert.Contains(UIManager.AddedCharacterName, reopened.GetString(Kavro.App.Data.GameSaver.RosterKey));
        Assert.Null(app.Prefs.PendingWriteError);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewestCharacter_SurvivesADamagedStoreFile_AndALossIsToldOnce(bool mirrorDamagedToo)
    {
        using var first = new MainScreenHost();
        first.Ui.AddNewCharector();
        var store = first.Engine.Services.Get<EncryptedPrefStore>().FilePath;
        // Keeping the first 40 bytes spoils the main copy. The mirror still holds the newest save,
        // unless the next step empties it as well.
        File.WriteAllBytes(store, File.ReadAllBytes(store)[..40]);
        if (mirrorDamagedToo) File.WriteAllBytes(store + ".mirror", []);

        using var again = new MainScreenHost(first.DataFolder);

        var dialog = again.Ui.messageDialog;
        if (!mirrorDamagedToo)
        {
            // The mirror gives back the added third character, so nothing was lost and no dialog
            // may appear.
            Assert.Equal(["CHR", "CHR2", UIManager.AddedCharacterName], again.Saver.charectors.Select(c => c.name));
            Assert.False(dialog.Popup.ActiveSelf);
            return;
        }
        // Only the save before the last could be read: the screen says so, and which file it was.
        Assert.Equal(["CHR", "CHR2"], again.Saver.charectors.Select(c => c.name));
        Assert.True(dialog.Popup.ActiveSelf);
        Assert.Equal(UIManager.RestoredTitle, dialog.Title);
        Assert.Contains(store, dialog.Message);
        // Closed by hand, so that a dialog seen after the second opening could only be a repeated
        // report.
        dialog.Popup.SetActive(false);
        again.Open();
        Assert.False(again.Ui.messageDialog.Popup.ActiveSelf);
    }

    [Theory]
    [InlineData("one copy of the wrong form", false)]
    [InlineData("both copies of the wrong form", true)]
    [InlineData("both copies gone", true)]
    public void DeviceId_IsRecoveredFromItsOtherCopy_AndWhenBothAreLostTheUserHearsBeforeANewRegistration(string damage, bool replaced)
    {
        using var server = new CannedServer(Registered);
        // The first run's folder is left for the second, which removes it.
        var first = Ready(server);
        var (folder, device) = (first.DataFolder, first.Device);
        var idFile = Path.Combine(folder, InstallationId.FileName);
        // Written in each case. The app must reject this text as an id, or the first case would
        // not get the old one back from the mirror.
        File.WriteAllText(idFile, "0123456789ABCDEF0123456789ABCDEF");
        if (damage == "both copies of the wrong form") File.WriteAllText(idFile + ".mirror", "not an id");
        // The wildcard matches the id file and its mirror, so the text written above goes too.
        if (damage == "both copies gone") foreach (var copy in Directory.GetFiles(folder, InstallationId.FileName + "*")) File.Delete(copy);

        using var app = new BackendScreen(server.BaseUrl, folder).Open();

        if (!replaced)
        {
            Assert.Equal(device, app.Device);
            app.Registered();
            // One request shows that a recovered id registers straight away, with no dialog to
            // wait for.
            Assert.Single(server.Requests);
            Assert.False(app.Ui.messageDialog.Popup.ActiveSelf);
            return;
        }
        Assert.NotEqual(device, app.Device);
        Assert.True(app.Ui.messageDialog.Popup.ActiveSelf);
        Assert.Equal(UIManager.NewDeviceTitle, app.Ui.messageDialog.Title);
        // Half a second with the dialog open: registration under the new id has to wait for the
        // button press below.
        app.PumpFor(0.5);
        Assert.Empty(server.Requests);

        app.Press(app.Ui.messageDialog.Popup, "PopupDialog/BottomView/Button");
        Assert.True(app.Pump(() => server.Requests.Count == 1));
        Assert.Contains("device=" + app.Device, server.Requests.Single().Body);
    }
}
