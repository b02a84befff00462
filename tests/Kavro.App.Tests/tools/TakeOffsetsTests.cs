using Kavro.Platform.Media;
using Kavro.Tools;

namespace Kavro.App.Tests.Tools;

/// <summary>The benchmark's offset measure on a take written with known offsets of sound against picture.</summary>
public sealed class TakeOffsetsTests : IDisposable
{
    private const int Rate = 48000, FrameRate = 30;
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-offsets-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task ASyntheticTake_GivesBackItsOffsets_PairedInOrder()
    {
        // A flash at each whole second from 1 to 10 and a click this many ms after it (before, when negative);
        // a stray click at 10.8 s has no flash to pair with.
        int[] offsetsMs = [0, 40, -25, 100, 12, -60, 33, 0, 70, -10];
        var path = await Take(offsetsMs, strayClickAt: 10.8, seconds: 11);

        var flashes = TakeOffsets.BrightStarts(path, FrameRate);
        var clicks = TakeOffsets.LoudStarts(path, Rate, 0.4f);
        var offsets = TakeOffsets.Pair(flashes, clicks, out var unpaired);

        Assert.Equal([.. Enumerable.Range(1, 10).Select(s => (double)s)], flashes, (a, b) => Math.Abs(a - b) < 1e-6);
        Assert.Equal(1, unpaired);
        Assert.Equal(offsetsMs.Length, offsets.Count);
        for (var i = 0; i < offsetsMs.Length; i++) Assert.InRange(offsets[i] * 1000, offsetsMs[i] - 3, offsetsMs[i] + 3);
        var (median, p90) = TakeOffsets.Spread(offsets);
        Assert.InRange(median * 1000, 9, 15);   // the sixth of ten sorted: 12 ms
        Assert.InRange(p90 * 1000, 67, 73);     // nine of ten sizes within 70 ms
    }

    [Fact]
    public void Pairing_SkipsEventsWithoutAPartner_AndNeverPairsOutOfOrder()
    {
        // The second flash has no click; a click at 2.9 is the third flash's, not the second's.
        var offsets = TakeOffsets.Pair([1.0, 2.0, 3.0, 4.0], [1.05, 2.9, 3.1, 4.0], out var unpaired);
        Assert.Equal([0.05, -0.1, 0.0], offsets, (a, b) => Math.Abs(a - b) < 1e-9);
        Assert.Equal(2, unpaired);
    }

    private async Task<string> Take(int[] offsetsMs, double strayClickAt, int seconds)
    {
        using var recorder = Mp4Recorder.Start(new RecorderSettings(64, 36, Rate, 1), Path.Combine(folder, "take.mp4"), out var error)
            ?? throw new InvalidOperationException(error);
        var sound = new float[seconds * Rate];
        void Click(double at)
        {
            for (var i = 0; i < Rate / 50; i++) sound[(int)(at * Rate) + i] = 0.8f * MathF.Sin(2 * MathF.PI * 2000 * i / Rate);
        }
        for (var k = 0; k < offsetsMs.Length; k++) Click(k + 1 + offsetsMs[k] / 1000.0);
        Click(strayClickAt);
        for (var at = 0; at < sound.Length; at += 4800) recorder.WriteSound(sound.AsSpan(at, Math.Min(4800, sound.Length - at)));
        for (var f = 0; f < seconds * FrameRate; f++)
        {
            byte[]? picture;
            while ((picture = recorder.RentPicture()) == null) await Task.Delay(1);
            // White for the first eight frames of each whole second from 1 on.
            Array.Fill(picture, f >= FrameRate && f % FrameRate < 8 ? (byte)255 : (byte)0);
            recorder.WritePicture(picture, 1);
        }
        return await recorder.Finish();
    }
}
