using Kavro.Platform.Host;
using Kavro.Platform.Services;

namespace Kavro.Platform.Tests.Services;

public class ProcessLauncherTests
{
    private readonly Log log = new();

    [Fact]
    public void Run_PassesEachArgumentUntouched()
    {
        if (OperatingSystem.IsWindows()) return;
        var launcher = new ProcessLauncher(log);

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
}
