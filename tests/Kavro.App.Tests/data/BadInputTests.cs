/*
 * Runs one scenario per row of damaged or unusable storage. Each begins with a healthy earlier run
 * that leaves a known roster, language and device id; Spoil then damages the folder and returns
 * the path to hand to the program. The expected outcome picks the check: AssertStarts opens the
 * screen in this process against a canned server, while AssertRefused launches the real program
 * and reads its exit code and error text. The outcome strings serve both as readable row labels
 * and as the values the checks switch on, so a new row needs a case in Spoil and an existing
 * outcome.
 */
using System.Security.Cryptography;
using Kavro.App.Backend;
using Kavro.App.Data;
using Kavro.App.MainScreen;
using Kavro.App.Tests.Backend;
using Kavro.App.Tests.MainScreen;
using Kavro.App.Tests.Support;
using Kavro.Platform.Storage;
using Xunit.Abstractions;

namespace Kavro.App.Tests.Data;

/// <summary>
/// Damaged store files and unusable data folders, one row each: the program starts or refuses
/// with a clear message, never crashes, and the roster of the run before survives either way.
/// </summary>
public sealed class BadInputTests(ITestOutputHelper output)
{
    private const string EveryCharacter = "starts with every character and setting";
    private const string SaveBeforeTheLast = "starts with the save before the last, and says so";
    private const string Afresh = "starts afresh, keeps the damaged copies, and says so";
    private const string SameDevice = "starts as the same device";
    private const string NewDevice = "starts as a new device, and says so before registering";
    private const string Refuses = "refuses with a clear message and exit code 1, touching nothing";

    private const string Registered =
        """{"status":"success","data":{"registered":false,"credits":20,"notification":0,"version":1.5,"fUpdate":"false","watermark":null}}""";
    /// <summary>
    /// Only the first name differs from the default roster of CHR and CHR2, so one look at the
    /// names tells the last save from an older or fresh one.
    /// </summary>
    private static readonly string[] PreviousRoster = ["Ana", "CHR2"];

    public static TheoryData<string, string> Cases => new()
    {
        { "store file damaged", EveryCharacter },
        { "store file truncated", EveryCharacter },
        { "store file zero-length", EveryCharacter },
        { "store file empty (blank lines)", EveryCharacter },
        { "store file huge (100 MB)", EveryCharacter },
        { "settings file damaged", EveryCharacter },
        { "store file and its mirror damaged", SaveBeforeTheLast },
        { "every copy of the store damaged", Afresh },
        { "device-id of the wrong form", SameDevice },
        { "device-id and its mirror of the wrong form", NewDevice },
        { "data folder is a file", Refuses },
        { "data folder read-only", Refuses },
        { "data folder on a full disk", Refuses },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadInput_StartsOrRefusesWithAClearMessage_AndNeverLosesThePreviousRoster(string input, string outcome)
    {
        // A new GUID for each row keeps rows from seeing each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "kavro-bad-" + Guid.NewGuid().ToString("N"));
        // Only these two rows ask for a disk of their own, of 4 MiB (4 << 20 bytes). It has to be
        // in place before the earlier run writes its files there. A null here makes Spoil simulate
        // the failure instead.
        var disk = input is "data folder read-only" or "data folder on a full disk" ? SmallDisk.TryMount(folder, 4 << 20) : null;
        try
        {
            var device = PreviousRun(folder);
            var dataDir = Spoil(input, folder, disk);
            output.WriteLine($"{input}: {outcome}");
            if (outcome == Refuses) AssertRefused(dataDir, folder);
            else AssertStarts(folder, device, outcome);
        }
        finally
        {
            // The disk is let go before the folder it was mounted on is deleted. This block also
            // runs when an assertion fails, so a failed row leaves no mount behind.
            disk?.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            // Only the row that passes a file as the data folder creates this sibling, which
            // deleting the folder would not remove.
            if (File.Exists(folder + "-file")) File.Delete(folder + "-file");
        }
    }

    /// <summary>A run before: the first character renamed "Ana", the language set, both saved. Returns its device.</summary>
    private static string PreviousRun(string folder)
    {
        // Its folder is left for the run under test (disposing would remove it).
        var first = new MainScreenHost(folder);
        first.Saver.charectors[0].name = "Ana";
        first.Saver.gameSettings.language = "Fr";
        first.Saver.Save();
        return first.Engine.Services.Get<Platform.Services.DeviceFacts>().DeviceUniqueIdentifier;
    }

    /// <summary>Applies the bad input; returns the data folder the program is then given.</summary>
    private string Spoil(string input, string folder, SmallDisk? disk)
    {
        var store = Path.Combine(folder, EncryptedPrefStore.FileName);
        var id = Path.Combine(folder, InstallationId.FileName);
        switch (input)
        {
            // 300 random bytes replace the whole file, so nothing of the real content is left to
            // recover; the roster has to come from another copy.
            case "store file damaged": File.WriteAllBytes(store, RandomNumberGenerator.GetBytes(300)); break;
            case "store file truncated": File.WriteAllBytes(store, File.ReadAllBytes(store)[..60]); break;
            case "store file zero-length": File.WriteAllBytes(store, []); break;
            case "store file empty (blank lines)": File.WriteAllText(store, "\n \n"); break;
            case "store file huge (100 MB)":
                // SetLength keeps the existing bytes and stretches the file to 104,857,600 bytes,
                // so a valid beginning is followed by a huge tail.
                using (var huge = File.OpenWrite(store)) huge.SetLength(100L << 20);
                break;
            // The JSON breaks off after the key. The encrypted store is left alone, yet the
            // language must come back as well, so the settings need a second copy too.
            case "settings file damaged": File.WriteAllText(Path.Combine(folder, PlainPrefStore.FileName), "{\"GameSetting\":"); break;
            case "store file and its mirror damaged":
                // The two newest copies are spoilt in different ways, one with text and one by
                // emptying it. The .bak copy stays whole and supplies the older roster, from
                // before the rename to Ana.
                File.WriteAllText(store, "garbage");
                File.WriteAllBytes(store + ".mirror", []);
                break;
            case "every copy of the store damaged":
                foreach (var copy in new[] { store, store + ".mirror", store + ".bak" }) File.WriteAllText(copy, "garbage");
                break;
            // Only the main copy is overwritten; the mirror still holds the real id, which is why
            // the same device is expected.
            case "device-id of the wrong form": File.WriteAllText(id, "0123456789ABCDEF0123456789ABCDEF"); break;
            case "device-id and its mirror of the wrong form":
                File.WriteAllText(id, "0123456789ABCDEF0123456789ABCDEF");
                File.WriteAllText(id + ".mirror", "not an id");
                break;
            case "data folder is a file":
                // The path returned here differs from the folder of the earlier run, and
                // AssertRefused uses that difference to choose the message and to skip the roster
                // check.
                File.WriteAllText(folder + "-file", "not a folder");
                return folder + "-file";
            case "data folder read-only" or "data folder on a full disk":
                if (disk == null)
                {
                    // No mounting here: a folder where each store's temporary file goes makes every write fail.
                    output.WriteLine("simulated with a failing writer (this machine does not allow a tmpfs mount)");
                    // A directory cannot be opened as a file for writing, so the temporary file
                    // cannot be created and the save fails. Both stores are blocked, since each
                    // has its own temporary file.
                    Directory.CreateDirectory(store + ".tmp");
                    Directory.CreateDirectory(Path.Combine(folder, PlainPrefStore.FileName + ".tmp"));
                }
                else if (input == "data folder read-only") disk.MakeReadOnly();
                else disk.Fill();
                break;
            // A row whose input has no case fails here rather than passing on an undamaged folder.
            default: throw new ArgumentOutOfRangeException(nameof(input));
        }
        return folder;
    }

    /// <summary>
    /// Opens the screen on the spoilt folder and compares roster, device and dialog with the
    /// outcome. The screen is only opened, not taken through registration, so the request queue
    /// shows what was sent before the user answered anything.
    /// </summary>
    private static void AssertStarts(string folder, string device, string outcome)
    {
        using var server = new CannedServer(Registered);
        using var app = new BackendScreen(server.BaseUrl, folder).Open();
        var dialog = app.Ui.messageDialog;
        var names = app.Ui.gameSaver.charectors.Select(c => c.name ?? "").ToArray();
        switch (outcome)
        {
            case EveryCharacter or SameDevice:
                Assert.Equal(PreviousRoster, names);
                Assert.Equal("Fr", app.Ui.gameSaver.gameSettings.language);
                Assert.Equal(device, app.Device);
                // A recovery that loses nothing stays silent; a dialog appears only when something
                // was lost.
                Assert.False(dialog.Popup.ActiveSelf);
                break;
            case NewDevice:
                Assert.Equal(PreviousRoster, names);
                Assert.NotEqual(device, app.Device);
                Assert.Equal(UIManager.NewDeviceTitle, dialog.Title);
                // The user must be told of the new id before the server hears of it.
                Assert.Empty(server.Requests);
                break;
            case SaveBeforeTheLast:
                Assert.Equal(["CHR", "CHR2"], names);
                Assert.Equal(UIManager.RestoredTitle, dialog.Title);
                break;
            case Afresh:
                Assert.Equal(["CHR", "CHR2"], names);
                // One damaged copy is expected for each of the three files spoilt: the store, its
                // mirror and its .bak.
                Assert.Equal(UIManager.RestoredTitle, dialog.Title);
                // The damaged copies are kept beside it, for the user or support to look at.
                Assert.Equal(3, Directory.GetFiles(folder, EncryptedPrefStore.FileName + "*.damaged-*").Length);
                break;
        }
        if (outcome != EveryCharacter && outcome != SameDevice) Assert.True(dialog.Popup.ActiveSelf);
    }

    /// <summary>
    /// Runs the program as a separate process, because the exit code and the error output are part
    /// of what is promised. Snapshots taken before and after must match in both file names and
    /// content hashes, so a new, missing or changed file fails the check.
    /// </summary>
    private static void AssertRefused(string dataDir, string folder)
    {
        var before = Snapshot(dataDir);

        var run = KavroProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dataDir, "--quit-after", "2");

        Assert.True(run.ExitCode == 1, run.Output + run.Errors);
        Assert.Contains(dataDir, run.Errors);
        // The paths are equal for the read-only and full disks, and different only when a plain
        // file was given.
        Assert.Contains(dataDir == folder ? "cannot be used" : "is a file", run.Errors);
        Assert.Equal(before, Snapshot(dataDir));
        // A plain file holds no store to read; its unchanged hash has already been checked.
        if (dataDir != folder) return;
        // The hashes show the files are the same; decoding the roster also shows that a later
        // start can still read it.
        var roster = RecordJson.Read<SaveObj>(DataSafetyTests.OnDisk(folder).GetString(GameSaver.RosterKey));
        Assert.Equal(PreviousRoster, roster.charectors.Select(c => c.name));
    }

    /// <summary>Every kept file with its content hash (the log, the folder's lock and the test's filler aside).</summary>
    private static Dictionary<string, string> Snapshot(string path) =>
        File.Exists(path)
            ? new() { [path] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) }
            : Directory.GetFiles(path, "*", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}logs{Path.DirectorySeparatorChar}", StringComparison.Ordinal) &&
                            Path.GetFileName(f) is not ("filler" or DataFolderLock.FileName))
                .ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
}
