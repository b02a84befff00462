using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.Audio;

namespace Kavro.Platform.Media;

/// <summary>A movie's length and its sound track, decoded whole (mono, at the mixer's rate) by ffmpeg.</summary>
public static class MovieSound
{
    /// <summary>The movie's length in seconds and its sound (null when it has none); null when ffmpeg cannot read the file.</summary>
    public static (double Length, float[]? Samples)? Read(string path, int sampleRate, string program = MovieDecoder.Program)
    {
        var length = Probe(path);
        if (length == null) return null;
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-i", path, "-vn", "-ac", "1",
                     "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1" })
            info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            using var bytes = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(bytes);
            process.WaitForExit();
            var raw = bytes.GetBuffer().AsSpan(0, (int)bytes.Length / 4 * 4);
            var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw).ToArray();
            return (length.Value, samples.Length > 0 ? samples : null);
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>The container's duration by ffprobe, or null when the file is no movie.</summary>
    public static double? Probe(string path)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "default=nw=1:nk=1", path }) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>The sound from <paramref name="start"/> seconds on, as a clip the mixer can play.</summary>
    public static AudioClip? From(float[]? samples, double start, int sampleRate)
    {
        if (samples == null) return null;
        var first = (int)Math.Clamp(start * sampleRate, 0, samples.Length);
        return first >= samples.Length ? null : new AudioClip("movie", samples[first..], sampleRate);
    }
}
