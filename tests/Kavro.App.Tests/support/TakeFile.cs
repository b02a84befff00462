using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kavro.App.Tests.Support;

/// <summary>What a recorded MP4 holds, read back with ffmpeg and ffprobe, and the one way the tests run them.</summary>
public static class TakeFile
{
    /// <summary>The sound as mono samples at <paramref name="rate"/>.</summary>
    public static float[] Pcm(string video, int rate)
    {
        var bytes = Run("ffmpeg", "-v", "error", "-i", video, "-vn", "-f", "f32le", "-ac", "1", "-ar", rate.ToString(CultureInfo.InvariantCulture), "pipe:1");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>The duration of <paramref name="stream"/> ("v:0", "a:0") in seconds.</summary>
    public static double Seconds(string video, string stream) => double.Parse(
        Encoding.UTF8.GetString(Run("ffprobe", "-v", "error", "-select_streams", stream, "-show_entries", "stream=duration", "-of", "csv=p=0", video)).Trim(),
        CultureInfo.InvariantCulture);

    /// <summary>What <paramref name="program"/> writes to its output; its errors in the exception when it fails.</summary>
    public static byte[] Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(bytes);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {errors.Result}");
        return bytes.ToArray();
    }
}
