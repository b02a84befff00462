using System.Globalization;

namespace Kavro.App.Data;

/// <summary>
/// One recorded frame of a take's sidecar: where the active character was in the picture (x and y
/// from the top left, 0..1) and which one it was; <see cref="TakeTrack.NoCharacter"/> when none was in view.
/// </summary>
public readonly record struct TrackFrame(int Index, double Seconds, int Character, float X, float Y)
{
    public bool InView => Character != TakeTrack.NoCharacter;
}

/// <summary>
/// The sidecar beside a take (<c>take.track</c>): one text line a recorded frame,
/// "frameIndex timeSeconds characterIndex x y" in invariant culture. It travels with its video into
/// the gallery and is deleted with it; the editor's vertical cut follows it.
/// </summary>
public static class TakeTrack
{
    public const string Ending = ".track";
    public const int NoCharacter = -1;

    /// <summary>The sidecar of a video: its path with the ending ".track" in place of ".mp4".</summary>
    public static string PathOf(string video) => Path.ChangeExtension(video, Ending);

    public static string Line(TrackFrame f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Index} {f.Seconds:0.####} {f.Character} {f.X:0.####} {f.Y:0.####}");

    /// <summary>The frames of a sidecar, null when there is none or it cannot be read; lines that do not parse are skipped.</summary>
    public static IReadOnlyList<TrackFrame>? Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var frames = new List<TrackFrame>(lines.Length);
        foreach (var line in lines)
            if (Parse(line) is { } frame) frames.Add(frame);
        return frames;
    }

    /// <summary>The frame of <paramref name="frames"/> (in order, not empty) shown at a time of the take: the last one that began by then.</summary>
    public static TrackFrame At(IReadOnlyList<TrackFrame> frames, double seconds)
    {
        var (low, high) = (0, frames.Count - 1);
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            // The file keeps times to a ten-thousandth of a second.
            if (frames[mid].Seconds <= seconds + 1e-4) low = mid;
            else high = mid - 1;
        }
        return frames[low];
    }

    private static TrackFrame? Parse(string line)
    {
        var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const NumberStyles Number = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        return p.Length == 5 && int.TryParse(p[0], c, out var index) && double.TryParse(p[1], Number, c, out var seconds) &&
               int.TryParse(p[2], c, out var character) && float.TryParse(p[3], Number, c, out var x) && float.TryParse(p[4], Number, c, out var y) &&
               float.IsFinite(x) && float.IsFinite(y)
            ? new TrackFrame(index, seconds, character, x, y)
            : null;
    }
}
