/*
 * Starts the program as a separate process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. The tests pin down the codes: 0 for a clean run, 1 when
 * the program cannot start or a script step fails, and 2 for arguments it does not accept. Paths
 * registered through Keep are deleted in Dispose, which xUnit calls after each test on that test's
 * own instance.
 */
using Kavro.App.Backend;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.E2E;

// Only runs the program as a process of its own: beside the in-process tests.
[Collection(nameof(WindowTests))]
public sealed class WindowTests : IDisposable
{
    private readonly List<string> leftovers = [];

    // A fresh folder, or a file's name, removed with the test.
    private string Folder() => Keep(Directory.CreateTempSubdirectory("kavro-e2e-").FullName);

    /// <summary>
    /// Hands back the path it was given, so a test can register a path and use it in one
    /// expression.
    /// </summary>
    private string Keep(string path)
    {
        leftovers.Add(path);
        return path;
    }

    public void Dispose()
    {
        // A leftover is either a folder or a file. File.Delete does nothing when the file is
        // already gone, so that needs no case of its own.
        foreach (var path in leftovers)
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else File.Delete(path);
    }

    [DisplayFact]
    public void Screenshot_OfTheMainScreen_IsA1280x720Png_AndTheProgramExitsCleanly()
    {
        var dir = Folder();
        var png = Path.Combine(dir, "shot.png");
        // Time enough for the main screen behind the local server's first start on a busy machine.
        var result = KavroProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--screenshot", png, "--quit-after", "20");

        Assert.True(result.ExitCode == 0, result.Errors);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // The IHDR chunk holds the width and height, big-endian, from byte 16.
        Assert.Equal(1280, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        // The height follows the width's four bytes, so it starts at 16 + 4 = 20.
        Assert.Equal(720, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        var log = File.ReadAllText(Path.Combine(dir, "logs", "kavro.log"));
        // The picture's size would be right on a loading screen too; the log line shows that the
        // main screen was reached.
        Assert.Contains("Scene \"MainScreen\" active", log);
        // Every font's glyphs fit their atlas, so raylib has nothing to say about them.
        Assert.DoesNotContain("raylib: FONT:", log);
        Screenshots.AssertPicture(png);
    }

    // A machine without a sound server or card: the sound libraries' own complaints stay off stderr and
    // what the program opened is closed before it exits, so the run prints nothing there at all.
    [DisplayFact]
    public void WithoutASoundServer_TheProgramWithItsLocalServer_RunsAndExits0_WithNothingOnStderr()
    {
        var dir = Directory.CreateTempSubdirectory("kavro-e2e-").FullName;
        // PULSE_SERVER names a socket in the fresh folder that nothing listens on, so connecting
        // to PulseAudio fails even on a machine that has sound.
        var environment = new Dictionary<string, string?>
        {
            [LocalServer.ProgramVariable] = KavroProcess.ServerProgram,
            ["KAVRO_SERVER_PORT"] = "0",
            ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-sound-server"),
        };
        var result = KavroProcess.Run(TimeSpan.FromSeconds(60), environment, "--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png"), "--quit-after", "4");

        Assert.True(result.ExitCode == 0, result.Errors);
        // Stricter than the exit code: one line from a library is enough to fail. The code is
        // checked first so that a failed run reports its stderr.
        Assert.Equal("", result.Errors);
        Assert.True(File.Exists(Path.Combine(dir, "shot.png")));
    }

    [DisplayFact]
    public void Script_RunsInTheWindow_TakesScreenshots_AndReportsFailureInTheExitCode()
    {
        var dir = Folder();
        var shot = Path.Combine(dir, "step.png");
        var good = Path.Combine(dir, "good.kscript");
        // Steps are numbered from 1, so the screenshot is reported as step 2.
        File.WriteAllText(good, $"expect-text Canvas/Home/Title Kavro\nscreenshot {shot}\nquit\n");
        var passed = KavroProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--script", good);
        Assert.True(passed.ExitCode == 0, passed.Output + passed.Errors);
        Assert.Contains("ok   2: screenshot", passed.Output);
        Screenshots.AssertPicture(shot);

        var bad = Path.Combine(dir, "bad.kscript");
        // There is no quit step here: the failed expectation has to end the run by itself, with
        // code 1.
        File.WriteAllText(bad, "expect-active //NoSuchThing\n");
        var failed = KavroProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--script", bad);
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("FAIL 1", failed.Output);
    }

    /// <summary>
    /// The rows cover a value in the wrong form, a word where a number belongs, and an unknown
    /// option. With params, the single string of the last row still arrives as an array of one.
    /// </summary>
    [Theory]
    [InlineData("--windowed", "12")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--bogus")]
    public void BadArguments_AreRefusedWithAMessage_AndExitCode2(params string[] args)
    {
        var result = KavroProcess.Run(TimeSpan.FromSeconds(30), args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage:", result.Errors);
    }

    [Fact]
    public void WithoutADisplay_TheProgramSaysSo_AndExitsWithoutCrashing()
    {
        var dir = Folder();
        // If a window did open after all, --quit-after would end the run after a second, and the
        // exit code would give it away.
        var result = KavroProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null }, "--data-dir", dir, "--quit-after", "1");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("No display", result.Errors);
    }

    [Fact]
    public void UnusableDataFolder_IsRefusedWithAMessage()
    {
        // The data folder would lie below a regular file, so it cannot be created whatever rights
        // the user has.
        var file = Keep(Path.GetTempFileName());
        var result = KavroProcess.Run(TimeSpan.FromSeconds(30), "--data-dir", Path.Combine(file, "inside"), "--quit-after", "1");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("cannot be used", result.Errors);
    }

    /// <summary>
    /// The first two rows pass a bad value in an environment variable and expect the dotted name of
    /// the setting in the message. The row of nulls writes a settings.json that breaks off after a
    /// key, and expects the file's name instead.
    /// </summary>
    [Theory]
    [InlineData("KAVRO_SECURESTORE_PASSWORD", "short", "SecureStore.Password")]
    [InlineData("KAVRO_SECURESTORE_SALT", "a-salt-much-longer-than-sixteen", "SecureStore.Salt")]
    [InlineData(null, null, "settings.json")]
    public void UnusableSettings_AreNamed_AndTheProgramExits1WithoutACrash(string? variable, string? value, string named)
    {
        var dir = Folder();
        var environment = new Dictionary<string, string?>();
        if (variable != null) environment[variable] = value;
        else File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Server.Port\": ");

        var result = KavroProcess.Run(TimeSpan.FromSeconds(30), environment, "--data-dir", dir, "--quit-after", "1");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Kavro cannot start", result.Errors);
        Assert.Contains(named, result.Errors);
        // The .NET runtime prints these words when an exception escapes, so their absence
        // separates a reported refusal from a crash.
        Assert.DoesNotContain("Unhandled exception", result.Errors);
    }

    [Fact]
    public void DataFolderThatIsAFile_IsRefusedSayingSo()
    {
        // GetTempFileName also creates the file, so the data folder's own path is a file here, not
        // a path below one, and the message differs.
        var file = Keep(Path.GetTempFileName());
        var result = KavroProcess.Run(TimeSpan.FromSeconds(30), "--data-dir", file, "--quit-after", "1");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("is a file", result.Errors);
    }

    [Fact]
    public void Help_PrintsTheCommandsAndOptions()
    {
        var result = KavroProcess.Run(TimeSpan.FromSeconds(30), "--help");
        Assert.Equal(0, result.ExitCode);
        foreach (var command in new[] { "./kavro test", "./kavro server", "./kavro prefs get KEY", "./kavro preview-body", "./kavro bench" })
            Assert.Contains(command, result.Output);
        Assert.Contains("--data-dir", result.Output);
        Assert.Contains("--screenshot", result.Output);
    }
}
