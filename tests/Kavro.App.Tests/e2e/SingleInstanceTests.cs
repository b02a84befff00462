using System.Security.Cryptography;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.E2E;

// Only runs the program as a process of its own: beside the in-process tests.
[Collection(nameof(SingleInstanceTests))]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kavro-e2e-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DisplayFact]
    public void ASecondKavroOnTheSameDataFolder_SaysItIsAlreadyRunning_OnScreenAndOnStderr_AndTouchesNothing()
    {
        var data = Path.Combine(dir, "data");
        var firstScript = Path.Combine(dir, "first.kscript");
        // A few seconds in, the first Kavro's start-up (its registration and its logging) is over, and
        // so is the drawing of the editor's icons it keeps.
        File.WriteAllText(firstScript, "expect-active Canvas/Home\nexpect-inactive PartIcons\nwait 5\nwait 60\n");
        using var first = KavroProcess.Start(new Dictionary<string, string?>(), "--data-dir", data, "--script", firstScript);
        Assert.True(first.WaitForLine("ok   3:", TimeSpan.FromSeconds(60)), "the first Kavro did not come up");
        var before = Snapshot(data);

        var secondScript = Path.Combine(dir, "second.kscript");
        File.WriteAllText(secondScript, "expect-text //AlreadyRunningDialog/PopupDialog/TopView/Title Kavro is already running\nquit\n");
        var second = KavroProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", data, "--script", secondScript);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains($"Kavro is already running with the data folder {data}", second.Errors);
        Assert.Contains("ok   1: expect-text", second.Output);
        Assert.Equal(before, Snapshot(data));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "logs", "kavro.log")), l => l.Contains("Kavro starting", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondKavroWithoutADisplay_StillSaysSoOnStderr_AndExits1()
    {
        // An exclusive handle on kavro.lock stands for the running Kavro, so this test needs
        // neither a first process nor a display.
        using var held = new FileStream(Path.Combine(dir, "kavro.lock"), FileMode.Create, FileAccess.ReadWrite, FileShare.None);

        var second = KavroProcess.Run(TimeSpan.FromSeconds(30), new Dictionary<string, string?> { ["DISPLAY"] = null }, "--data-dir", dir);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains($"Kavro is already running with the data folder {dir}", second.Errors);
        // The lock is still the only entry, so the refused start created no log, settings or other
        // folder.
        Assert.Equal(["kavro.lock"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Every file under the folder with its size, time of last change and content hash (the held
    /// lock cannot be read), but the log and the place pictures, which the running Kavro may write meanwhile.
    /// </summary>
    private static List<string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "kavro.log" && Path.GetFileName(Path.GetDirectoryName(f)) != Kavro.App.MainScreen.EnvironmentPictures.Folder)
            .Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} " +
                (Path.GetFileName(f) == "kavro.lock" ? "" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))))
            .ToList();
}
