/*
 * Runs small real programs to check that arguments and input reach them unchanged and that a
 * missing program is reported by return value and log, not by an exception. The tests that need
 * Unix tools return early on Windows and count as passed there.
 */
using Kavro.Platform.Host;
using Kavro.Platform.Services;

namespace Kavro.Platform.Tests.Services;

public sealed class ProcessLauncherTests : IDisposable
{
    private readonly Log log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void Run_PassesEachArgumentUntouched()
    {
        if (OperatingSystem.IsWindows()) return;
        var launcher = new ProcessLauncher(log);

        // The tool printf repeats its format for each further argument, so a single "|" at the end
        // proves that the text arrived as one argument. $HOME stays unexpanded because no shell
        // takes part.
        Assert.Equal("a b; echo $HOME \"x\"|", launcher.Run("printf", ["%s|", "a b; echo $HOME \"x\""]));
    }

    [Fact]
    public void MissingProgram_IsUnavailableAndDoesNotStart()
    {
        var launcher = new ProcessLauncher(log);

        Assert.False(launcher.IsAvailable("kavro-no-such-tool"));
        Assert.False(launcher.Start("kavro-no-such-tool", ["x"]));
        Assert.Null(launcher.Run("kavro-no-such-tool", []));
        Assert.Contains(log.Recent, l => l.Contains("kavro-no-such-tool"));
    }

    [Fact]
    public void Start_WithInput_FeedsTheProgram()
    {
        if (OperatingSystem.IsWindows()) return;
        // A random name keeps parallel or repeated runs from meeting an old file.
        var output = Path.Combine(Path.GetTempPath(), $"kavro-launch-{Guid.NewGuid():N}");
        var launcher = new ProcessLauncher(log);

        Assert.True(launcher.Start("tee", [output], input: "/a path/with spaces.mp4"));
        try
        {
            // Start may return before the program has written its file, so the test polls for
            // content for up to five seconds; after that the read fails or the comparison does.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < deadline && (!File.Exists(output) || new FileInfo(output).Length == 0)) Thread.Sleep(20);
            Assert.Equal("/a path/with spaces.mp4", File.ReadAllText(output));
        }
        finally
        {
            File.Delete(output);
        }
    }
}
