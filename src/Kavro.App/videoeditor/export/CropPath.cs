using Kavro.App.Data;

namespace Kavro.App.VideoEditor;

/// <summary>
/// Where the vertical cut's window stands in every frame of a clip: its centre, 0..1 of the picture's
/// width, follows the active character of the take's sidecar with a critically damped ease, so a
/// switch to another character pans over instead of jumping. Frames with nobody in view hold the
/// last place; a clip without a sidecar holds the centre.
/// </summary>
public static class CropPath
{
    /// <summary>About how long the window takes to settle on a new place.</summary>
    public const double SmoothSeconds = 0.35;

    public static double[] Follow(IReadOnlyList<TrackFrame>? track, double inSeconds, int frames, double frameRate)
    {
        var targets = Targets(track, inSeconds, frames, frameRate);
        var centres = new double[frames];
        if (frames == 0) return centres;
        // The smooth-damp step of a critically damped spring.
        var omega = 2 / SmoothSeconds;
        var step = omega / frameRate;
        var decay = 1 / (1 + step + 0.48 * step * step + 0.235 * step * step * step);
        var (place, speed) = (targets[0], 0.0);
        for (var k = 0; k < frames; k++)
        {
            var change = place - targets[k];
            var pull = (speed + omega * change) / frameRate;
            speed = (speed - omega * pull) * decay;
            place = targets[k] + (change + pull) * decay;
            centres[k] = place;
        }
        return centres;
    }

    /// <summary>The window's left edge in pixels for a centre, kept inside the picture.</summary>
    public static int Left(double centre, int pictureWidth, int windowWidth) =>
        (int)Math.Round(Math.Clamp(centre * pictureWidth - windowWidth / 2.0, 0, pictureWidth - windowWidth));

    // The active character's x in each frame of the clip; the last one seen where nobody is in view.
    private static double[] Targets(IReadOnlyList<TrackFrame>? track, double inSeconds, int frames, double frameRate)
    {
        var targets = new double[frames];
        var seen = track is { Count: > 0 }
            ? Enumerable.Range(0, frames).Select(k => TakeTrack.At(track, inSeconds + k / frameRate) is { InView: true } f ? (double?)Math.Clamp(f.X, 0, 1) : null).ToList()
            : [];
        var last = seen.FirstOrDefault(x => x != null) ?? 0.5;
        for (var k = 0; k < frames; k++) targets[k] = last = k < seen.Count ? seen[k] ?? last : last;
        return targets;
    }
}
