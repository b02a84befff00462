using Kavro.Platform.Audio;
using Kavro.Platform.UI;

namespace Kavro.App.Shooting;

/// <summary>
/// A small picture of a sound: its loudness over its length, drawn as white bars mirrored about the
/// middle (the image's colour tints them), so a boing, a drum roll and a bell each look as they sound.
/// </summary>
public static class SoundPicture
{
    public const int Width = 96, Height = 48;
    private const int Bars = 24;

    public static Sprite Of(AudioClip clip)
    {
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        var peaks = new float[Bars];
        for (var i = 0; i < samples.Length; i++)
            peaks[i * Bars / Math.Max(1, samples.Length)] = Math.Max(peaks[i * Bars / Math.Max(1, samples.Length)], MathF.Abs(samples[i]));
        var loudest = Math.Max(peaks.Max(), 1e-6f);

        var rgba = new byte[Width * Height * 4];
        const int barWidth = Width / Bars;
        for (var bar = 0; bar < Bars; bar++)
        {
            // Quiet parts still show a dot, so the picture never has a hole in its line.
            var half = Math.Max(1, (int)(peaks[bar] / loudest * (Height / 2 - 2)));
            for (var x = bar * barWidth + 1; x < (bar + 1) * barWidth - 1; x++)
            for (var y = Height / 2 - half; y < Height / 2 + half; y++)
            {
                var i = (y * Width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 255;
            }
        }
        return Sprite.FromPixels(rgba, Width, Height);
    }
}
