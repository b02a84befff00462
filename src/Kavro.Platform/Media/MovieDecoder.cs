using System.Collections.Concurrent;
using System.Globalization;
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Media;

/// <summary>
/// Decodes a movie's pictures from a start time through an ffmpeg child process: RGBA pictures of a
/// fixed size at a fixed rate, read by a thread a few pictures ahead, so the frame loop only takes
/// the next one.
/// </summary>
public sealed class MovieDecoder : IDisposable
{
    private const int Ahead = 6;

    private readonly FfmpegProcess process;
    private readonly Thread reader;
    private readonly BlockingCollection<ImageData> pictures = new(Ahead);
    private readonly CancellationTokenSource stop = new();
    private volatile bool finished;

    public int Width { get; }
    public int Height { get; }

    /// <summary>True once the process gave its last picture (or failed) and every picture was taken.</summary>
    public bool Ended => finished && pictures.Count == 0;

    private MovieDecoder(FfmpegProcess process, int width, int height)
    {
        this.process = process;
        (Width, Height) = (width, height);
        reader = new Thread(Read) { IsBackground = true, Name = "Kavro movie decoder" };
        reader.Start();
    }

    /// <summary>
    /// Starts decoding <paramref name="path"/> from <paramref name="start"/> seconds, letterboxed into
    /// <paramref name="width"/> x <paramref name="height"/>; null with <paramref name="error"/> when ffmpeg cannot start.
    /// </summary>
    public static MovieDecoder? Open(string path, double start, int width, int height, double frameRate, out string? error, string program = FfmpegProcess.Program)
    {
        string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        var fit = $"scale={width}:{height}:force_original_aspect_ratio=decrease,pad={width}:{height}:(ow-iw)/2:(oh-ih)/2,fps={N(frameRate)}";
        var process = FfmpegProcess.Start(["-ss", N(start), "-i", path, "-an", "-vf", fit, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"], program);
        error = process == null ? $"{program} is not installed, so the movie cannot play." : null;
        return process == null ? null : new MovieDecoder(process, width, height);
    }

    /// <summary>The next picture when one is decoded, else null (still decoding or ended).</summary>
    public ImageData? NextPicture() => pictures.TryTake(out var picture) ? picture : null;

    private void Read()
    {
        var size = Width * Height * 4;
        var output = process.Output;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var rgba = new byte[size];
                var got = 0;
                while (got < size)
                {
                    var n = output.Read(rgba, got, size - got);
                    if (n == 0) return;
                    got += n;
                }
                pictures.Add(new ImageData(Width, Height, rgba), stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException) { }
        finally { finished = true; }
    }

    public void Dispose()
    {
        stop.Cancel();
        process.End();
        reader.Join(TimeSpan.FromSeconds(2));
        process.Dispose();
        pictures.Dispose();
        stop.Dispose();
    }
}
