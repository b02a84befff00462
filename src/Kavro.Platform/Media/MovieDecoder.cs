using System.Collections.Concurrent;
using System.Diagnostics;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Media;

/// <summary>
/// Decodes a movie file into pictures of a fixed size and rate through an ffmpeg child process; a
/// reader thread keeps a few pictures ahead, so the frame loop only takes the next one.
/// </summary>
public sealed class MovieDecoder : IDisposable
{
    public const string Program = "ffmpeg";
    private const int Ahead = 6;

    private readonly Process process;
    private readonly BlockingCollection<ImageData> pictures = new(Ahead);
    private readonly Thread reader;
    private volatile bool finished;

    public int Width { get; }
    public int Height { get; }
    public int FramesPerSecond { get; }

    /// <summary>True once every picture of the file has been taken.</summary>
    public bool Ended => finished && pictures.Count == 0;

    private MovieDecoder(Process process, int width, int height, int fps)
    {
        this.process = process;
        (Width, Height, FramesPerSecond) = (width, height, fps);
        reader = new Thread(Read) { IsBackground = true, Name = "movie decoder" };
        reader.Start();
    }

    /// <summary>Starts decoding <paramref name="path"/>; null with <paramref name="error"/> when ffmpeg cannot start.</summary>
    public static MovieDecoder? Open(string path, int width, int height, int fps, out string? error, string program = Program)
    {
        error = null;
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", path, "-an", "-vf",
                     $"scale={width}:{height}:force_original_aspect_ratio=decrease,pad={width}:{height}:(ow-iw)/2:(oh-ih)/2,fps={fps}",
                     "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
            info.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return new MovieDecoder(process, width, height, fps);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            error = $"{program} is not installed, so the movie cannot play.";
            return null;
        }
    }

    /// <summary>The next picture when one is decoded, else null (still decoding or ended).</summary>
    public ImageData? NextPicture() => pictures.TryTake(out var picture) ? picture : null;

    private void Read()
    {
        var size = Width * Height * 4;
        var output = process.StandardOutput.BaseStream;
        try
        {
            while (true)
            {
                var rgba = new byte[size];
                var got = 0;
                while (got < size)
                {
                    var n = output.Read(rgba, got, size - got);
                    if (n == 0) return;
                    got += n;
                }
                pictures.Add(new ImageData(Width, Height, rgba));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally { finished = true; }
    }

    public void Dispose()
    {
        pictures.CompleteAdding();
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        while (pictures.TryTake(out _)) { }
        reader.Join(1000);
        process.Dispose();
        pictures.Dispose();
    }
}
