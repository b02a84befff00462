using Kavro.Platform.Host;
using Raylib_cs;

namespace Kavro.Platform.Tests.Host;

/// <summary>raylib's messages land in our log at their level, formatted as raylib meant them.</summary>
public class RaylibLogTests
{
    public static TheoryData<TraceLogLevel, string?> Levels => new()
    {
        { TraceLogLevel.Error, "ERROR" },
        // The program says what a warning means in its own words; raylib's is kept off the terminal.
        { TraceLogLevel.Warning, "INFO" },
        // raylib's device and resource chatter stays out.
        { TraceLogLevel.Info, null },
        { TraceLogLevel.Debug, null },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Message_EndsUpInTheLog_AtItsLevel(TraceLogLevel level, string? expected)
    {
        var log = new Log();
        RaylibLog.Attach(log);
        var probe = $"probe {Guid.NewGuid():N}";
        // raylib formats its messages as printf does.
        Raylib.TraceLog(level, probe + " at 100%% done");
        var lines = log.Recent.Where(l => l.Contains(probe)).ToList();
        if (expected == null) Assert.Empty(lines);
        else Assert.EndsWith($" {expected} raylib: {probe} at 100% done", Assert.Single(lines));
    }

    [Fact]
    public void RaylibsOwnWarning_ComesWithItsArguments()
    {
        var log = new Log();
        RaylibLog.Attach(log);
        var missing = Path.Combine(Path.GetTempPath(), $"kavro-missing-{Guid.NewGuid():N}.png");
        Raylib.UnloadImage(Raylib.LoadImage(missing));
        Assert.Contains(log.Recent, l => l.Contains($" INFO raylib: FILEIO: [{missing}] Failed to open file"));
    }
}
