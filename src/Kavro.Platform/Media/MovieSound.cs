using System.Globalization;
using Kavro.Platform.Audio;

namespace Kavro.Platform.Media;

/// <summary>A movie's length and its sound track, decoded whole (mono, at the mixer's rate) by ffmpeg.</summary>
public static class MovieSound
{
    /// <summary>The movie's length in seconds and its sound (null when it has none); null when ffmpeg cannot read the file.</summary>
    public static (double Length, float[]? Samples)? Read(string path, int sampleRate, string program = FfmpegProcess.Program)
    {
        var length = Probe(path);
        if (length == null) return null;
        using var process = FfmpegProcess.Start(["-i", path, "-vn", "-ac", "1", "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1"], program);
        if (process == null) return null;
        using var bytes = new MemoryStream();
        process.Output.CopyTo(bytes);
        process.WaitForExit();
        var raw = bytes.GetBuffer().AsSpan(0, (int)bytes.Length / 4 * 4);
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw).ToArray();
        return (length.Value, samples.Length > 0 ? samples : null);
    }

    /// <summary>The container's duration by ffprobe, or null when the file is no movie.</summary>
    public static double? Probe(string path)
    {
        using var process = FfmpegProcess.StartProbe(["-show_entries", "format=duration", "-of", "default=nw=1:nk=1", path]);
        if (process == null) return null;
        var text = new StreamReader(process.Output).ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : null;
    }

    /// <summary>The sound from <paramref name="start"/> seconds on, as a clip the mixer can play.</summary>
    public static AudioClip? From(float[]? samples, double start, int sampleRate)
    {
        if (samples == null) return null;
        var first = (int)Math.Clamp(start * sampleRate, 0, samples.Length);
        return first >= samples.Length ? null : new AudioClip("movie", samples[first..], sampleRate);
    }
}
