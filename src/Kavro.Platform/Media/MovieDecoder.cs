using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Kavro.Platform.Media;

/// <summary>
/// Decodes a movie's pictures from a start time with an ffmpeg child process: raw RGBA frames of a
/// fixed size at a fixed rate, read by a thread into a short queue that the player empties.
/// </summary>
public sealed class MovieDecoder : IDisposable
{
    public const string Program = "ffmpeg";
    private const int QueueLength = 6;

    private readonly Process process;
    private readonly Thread reader;
    private readonly BlockingCollection<byte[]> frames = new(QueueLength);
    private readonly CancellationTokenSource stop = new();
    private volatile bool finished;

    private MovieDecoder(Process process, int width, int height)
    {
        this.process = process;
        Width = width;
        Height = height;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "Kavro movie decoder" };
        reader.Start();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The process gave its last frame (or failed) and every frame was taken.</summary>
    public bool IsFinished => finished && frames.Count == 0;

    /// <summary>Starts decoding <paramref name="path"/> from <paramref name="start"/> seconds; null when ffmpeg cannot start.</summary>
    public static MovieDecoder? Start(string path, double start, int width, int height, double frameRate, string program = Program)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        // Letterboxed into the fixed size, so any movie fills the frames the same way.
        var fit = $"scale={width}:{height}:force_original_aspect_ratio=decrease,pad={width}:{height}:(ow-iw)/2:(oh-ih)/2,fps={N(frameRate)}";
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-ss", N(start), "-i", path, "-an", "-vf", fit,
                     "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            info.ArgumentList.Add(a);
        try { return new MovieDecoder(Process.Start(info)!, width, height); }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>The next decoded frame, or null when none is ready yet.</summary>
    public byte[]? TakeFrame() => frames.TryTake(out var frame) ? frame : null;

    private void Read()
    {
        var size = Width * Height * 4;
        var output = process.StandardOutput.BaseStream;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var frame = new byte[size];
                var got = 0;
                while (got < size)
                {
                    var n = output.Read(frame, got, size - got);
                    if (n == 0) return;
                    got += n;
                }
                frames.Add(frame, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        finally { finished = true; }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        reader.Join(TimeSpan.FromSeconds(2));
        process.Dispose();
    }
}
