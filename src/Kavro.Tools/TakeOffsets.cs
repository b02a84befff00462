using System.Globalization;
using Kavro.Platform.Media;

namespace Kavro.Tools;

/// <summary>
/// Finds in a recorded MP4 when its pictures turn bright and when its sound turns loud, and pairs
/// the two in order, so the offset of sound against picture is read from the file itself.
/// </summary>
public static class TakeOffsets
{
    /// <summary>How much quiet (or darkness) ends an event: a tone's zero crossings do not.</summary>
    public const double QuietSeconds = 0.2;

    /// <summary>How far apart two events may be and still be one pair.</summary>
    public const double PairWithin = 0.4;

    /// <summary>Start times of the runs of bright pictures (mean grey above 240 of 255).</summary>
    public static List<double> BrightStarts(string file, double frameRate)
    {
        var grey = Decode(file, "-an", "-vf", "scale=16:9,format=gray", "-f", "rawvideo");
        const int size = 16 * 9;
        var bright = new bool[grey.Length / size];
        for (var f = 0; f < bright.Length; f++) bright[f] = grey.AsSpan(f * size, size).ToArray().Average(b => b) > 240;
        return RunStarts(bright, 1 / frameRate);
    }

    /// <summary>Start times of the runs of loud sound (beyond <paramref name="threshold"/>).</summary>
    public static List<double> LoudStarts(string file, int sampleRate, float threshold)
    {
        var bytes = Decode(file, "-vn", "-ac", "1", "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return RunStarts([.. samples.Select(s => Math.Abs(s) > threshold)], 1.0 / sampleRate);
    }

    /// <summary>Where runs of true begin, each after at least <see cref="QuietSeconds"/> of false, at <paramref name="step"/> seconds an item.</summary>
    public static List<double> RunStarts(IReadOnlyList<bool> on, double step)
    {
        var starts = new List<double>();
        var lastOn = double.NegativeInfinity;
        for (var i = 0; i < on.Count; i++)
        {
            if (!on[i]) continue;
            var t = i * step;
            if (t - lastOn > QuietSeconds) starts.Add(t);
            lastOn = t;
        }
        return starts;
    }

    /// <summary>
    /// Pairs two lists of event times in order, each event at most once, and returns for each pair
    /// how much later the second came; an event with no partner within <see cref="PairWithin"/> is
    /// left out and counted in <paramref name="unpaired"/>.
    /// </summary>
    public static List<double> Pair(IReadOnlyList<double> first, IReadOnlyList<double> second, out int unpaired)
    {
        var offsets = new List<double>();
        int i = 0, j = 0;
        unpaired = 0;
        while (i < first.Count && j < second.Count)
        {
            var d = second[j] - first[i];
            if (Math.Abs(d) <= PairWithin)
            {
                offsets.Add(d);
                (i, j) = (i + 1, j + 1);
                continue;
            }
            unpaired++;
            if (d < 0) j++;
            else i++;
        }
        unpaired += first.Count - i + second.Count - j;
        return offsets;
    }

    /// <summary>The median offset and the 90th percentile of the offsets' size, in seconds.</summary>
    public static (double Median, double P90) Spread(IReadOnlyList<double> offsets)
    {
        var sorted = offsets.Order().ToList();
        var sizes = offsets.Select(Math.Abs).Order().ToList();
        return (sorted[sorted.Count / 2], sizes[(int)Math.Ceiling(0.9 * sizes.Count) - 1]);
    }

    private static byte[] Decode(string file, params string[] format)
    {
        using var process = FfmpegProcess.Start(["-i", file, .. format, "pipe:1"])
            ?? throw new InvalidOperationException($"{FfmpegProcess.Program} is not installed, so the take cannot be measured.");
        using var bytes = new MemoryStream();
        process.Output.CopyTo(bytes);
        process.WaitForExit();
        return bytes.ToArray();
    }
}
