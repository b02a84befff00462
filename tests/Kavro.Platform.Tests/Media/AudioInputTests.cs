using Kavro.Platform.Audio;
using Kavro.Platform.Media;

namespace Kavro.Platform.Tests.Media;

/// <summary>Where the recorder's sound input puts the mixer's blocks in the file, on a manual clock.</summary>
public sealed class AudioInputTests : IDisposable
{
    private const int Rate = 48000, Block = 480;
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-input-").FullName;
    private double now;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Blocks of the mixer (by its clock, in blocks) delivered at recording times (seconds); the
    /// samples in the file, silence put in included, and the silence alone.
    /// </summary>
    private (long Written, long Silence) Deliver(IEnumerable<(long Block, double At)> blocks)
    {
        using var recorder = Mp4Recorder.Start(new RecorderSettings(64, 36, Rate, 1), Path.Combine(folder, Guid.NewGuid() + ".mp4"), out var error)
            ?? throw new InvalidOperationException(error);
        var input = AudioInput.Attach(recorder, new RecordingClock(() => now), new AudioMixer(), mute: false);
        var sound = new float[Block];
        long delivered = 0;
        foreach (var (block, at) in blocks)
        {
            now = at;
            input.OnAudioBlock(sound, block * Block, Rate);
            delivered += Block;
        }
        input.Release();
        return (recorder.SamplesWritten, recorder.SamplesWritten - delivered);
    }

    // Two seconds of blocks, each delivered when it is done (a block's time after it began).
    private static IEnumerable<(long, double)> OnTime(long from, long count, double lateBy = 0) =>
        Enumerable.Range(0, (int)count).Select(i => (from + i, (from + i + 1) * Block / (double)Rate + lateBy));

    [Fact]
    public void BlocksHeldUp_ThenComingInABunch_KeepTheirPlaces_WithNoSilencePutIn()
    {
        // A second on time, then the audio thread held up for 0.3 s, then the 30 blocks it owes at once, then on time again.
        var blocks = OnTime(0, 100).Concat(Enumerable.Range(100, 30).Select(b => ((long)b, 1.31))).Concat(OnTime(130, 100));
        Assert.Equal(0, Deliver(blocks).Silence);
    }

    [Fact]
    public void AMixerThatFallsBehindTheClock_GetsTheGapFilledWithSilence_OnceItStaysBehind()
    {
        // A second on time, then a device that stood still for 0.2 s: every later block comes 0.2 s late.
        var (_, silence) = Deliver(OnTime(0, 100).Concat(OnTime(100, 200, lateBy: 0.2)));
        Assert.InRange(silence, (long)(0.19 * Rate), (long)(0.21 * Rate));
    }

    [Fact]
    public void BlocksTheMixerNeverMade_AreSilenceInTheirPlace()
    {
        var (_, silence) = Deliver(OnTime(0, 50).Concat(OnTime(60, 50)));
        Assert.Equal(10 * Block, silence);
    }
}
