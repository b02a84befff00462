using Kavro.Platform.Media;

namespace Kavro.Platform.Tests.Media;

/// <summary>Real ffmpeg and ffprobe children: what they say when they fail, and how they are ended.</summary>
public sealed class FfmpegProcessTests
{
    private static readonly string Missing = Path.Combine(Path.GetTempPath(), "kavro-no-such-movie.mp4");

    public static TheoryData<bool> BadInputs => new() { false, true };

    /// <summary>The reason comes through the error output, first: the common arguments hide the banner and the chatter.</summary>
    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInput_EndsWithItsReasonInTheErrorOutput(bool probe)
    {
        using var child = probe ? FfmpegProcess.StartProbe(["-i", Missing]) : FfmpegProcess.Start(["-i", Missing, "-f", "null", "-"]);
        Assert.NotNull(child);
        child.WaitForExit();

        Assert.NotEqual(0, child.ExitCode);
        Assert.StartsWith($"{Missing}: No such file or directory", child.ErrorOutput, StringComparison.Ordinal);
    }

    /// <summary>An ffmpeg waiting for pictures that never come is ended on request; ending it again does nothing.</summary>
    [Fact]
    public void StalledChild_IsEndedOnRequest()
    {
        using var child = FfmpegProcess.Start(["-f", "rawvideo", "-pix_fmt", "gray", "-s", "2x2", "-i", "pipe:0", "-f", "null", "-"], takesInput: true);
        Assert.NotNull(child);
        child.Input.Write(new byte[4]);
        child.Input.Flush();
        Assert.False(child.WaitForExit(TimeSpan.Zero));

        child.End();

        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)), "the stalled ffmpeg still runs");
        Assert.NotEqual(0, child.ExitCode);
        child.End();
    }

    [Fact]
    public void MissingProgram_IsNotStarted()
    {
        Assert.Null(FfmpegProcess.Start(["-version"], program: "kavro-no-such-encoder"));
        Assert.Null(FfmpegProcess.StartProbe(["-version"], program: "kavro-no-such-prober"));
    }
}
