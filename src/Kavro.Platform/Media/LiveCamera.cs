using Kavro.Platform.Rendering;

namespace Kavro.Platform.Media;

/// <summary>A camera the system lists: its device path and the name it gives itself.</summary>
public sealed record CameraDevice(string Input, string Name)
{
    /// <summary>Whether the camera faces the user, as far as its name tells.</summary>
    public bool IsFrontFacing => Name.Contains("front", StringComparison.OrdinalIgnoreCase) || Name.Contains("user", StringComparison.OrdinalIgnoreCase);

    /// <summary>The V4L2 video devices ("/dev/video*") in number order, named from sysfs.</summary>
    public static IReadOnlyList<CameraDevice> List(string devices = "/dev", string names = "/sys/class/video4linux")
    {
        if (!Directory.Exists(devices)) return [];
        return [.. Directory.EnumerateFiles(devices, "video*")
            .Select(path => (path, number: int.TryParse(Path.GetFileName(path)["video".Length..], out var n) ? n : int.MaxValue))
            .Where(d => d.number != int.MaxValue)
            .OrderBy(d => d.number)
            .Select(d => new CameraDevice("v4l2:" + d.path, ReadName(Path.Combine(names, Path.GetFileName(d.path), "name")) ?? Path.GetFileName(d.path)))];
    }

    /// <summary>The first front-facing camera, else the first one.</summary>
    public static CameraDevice? Choose(IReadOnlyList<CameraDevice> devices) => devices.FirstOrDefault(d => d.IsFrontFacing) ?? (devices.Count > 0 ? devices[0] : null);

    private static string? ReadName(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// A live camera picture through an ffmpeg child process: the input is "format:source" (a V4L2
/// device "v4l2:/dev/video0", a test pattern "lavfi:testsrc2=size=1280x720:rate=30") or a still
/// picture's path. Frames arrive as raw RGBA on a reading thread; <see cref="Update"/> puts the
/// newest into <see cref="Texture"/>, which is 16 by 16 until the first frame has come.
/// </summary>
public sealed class LiveCamera : IDisposable
{
    public const int PendingSide = 16;

    private readonly object gate = new();
    private FfmpegProcess? process;
    private Thread? reader;
    private byte[]? newest;
    private volatile string? failure;
    private bool stopping;

    public LiveCamera(string input, int width = 1280, int height = 720, int frameRate = 30)
    {
        (Input, Width, Height, FrameRate) = (input, width, height, frameRate);
        Texture = new Texture(PendingSide, PendingSide) { Repeat = false };
    }

    public string Input { get; }
    public int Width { get; }
    public int Height { get; }
    public int FrameRate { get; }
    public Texture Texture { get; }
    public bool IsPlaying => process != null && failure == null;
    /// <summary>Why the picture stopped coming (the device could not be opened, it went away...), or null.</summary>
    public string? Failure => failure;

    /// <summary>The ffmpeg arguments after the common ones: the input at the requested size and rate, scaled and cut to exactly that size, as raw RGBA on stdout.</summary>
    public static IReadOnlyList<string> Arguments(string input, int width, int height, int frameRate)
    {
        var rate = frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var args = new List<string>();
        var colon = input.IndexOf(':');
        var format = colon > 1 ? input[..colon] : null;
        if (format == "v4l2") args.AddRange(["-f", "v4l2", "-framerate", rate, "-video_size", $"{width}x{height}", "-i", input[(colon + 1)..]]);
        else if (format == "lavfi") args.AddRange(["-re", "-f", "lavfi", "-i", input[(colon + 1)..]]);
        // A still picture stands for a camera that keeps showing it.
        else args.AddRange(["-re", "-loop", "1", "-framerate", rate, "-i", input]);
        args.AddRange(["-vf", $"scale={width}:{height}:force_original_aspect_ratio=increase,crop={width}:{height}", "-r", rate,
            "-f", "rawvideo", "-pix_fmt", "rgba", "-"]);
        return args;
    }

    /// <summary>Starts ffmpeg; false with <see cref="Failure"/> set when it cannot be started.</summary>
    public bool Play(string program = FfmpegProcess.Program)
    {
        if (process != null) return failure == null;
        var started = FfmpegProcess.Start(Arguments(Input, Width, Height, FrameRate), program);
        if (started == null)
        {
            failure = $"The camera could not be started ({program} is not installed).";
            return false;
        }
        process = started;
        reader = new Thread(() => Read(started)) { IsBackground = true, Name = "Kavro camera" };
        reader.Start();
        return true;
    }

    /// <summary>Puts the newest frame into the texture; true when one came since the last call.</summary>
    public bool Update()
    {
        byte[]? frame;
        lock (gate) (frame, newest) = (newest, null);
        if (frame == null) return false;
        Texture.SetPixels(new ImageData(Width, Height, frame));
        return true;
    }

    public void Stop()
    {
        if (process == null) return;
        stopping = true;
        process.End();
        process.WaitForExit(TimeSpan.FromSeconds(2));
        process.Dispose();
        process = null;
    }

    public void Dispose()
    {
        Stop();
        Texture.Dispose();
    }

    private void Read(FfmpegProcess camera)
    {
        var output = camera.Output;
        var size = Width * Height * 4;
        try
        {
            while (true)
            {
                var frame = new byte[size];
                var got = 0;
                while (got < size)
                {
                    var n = output.Read(frame, got, size - got);
                    if (n == 0) throw new EndOfStreamException();
                    got += n;
                }
                lock (gate) newest = frame;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            if (stopping) return;
            // The error output comes a moment after the picture ends.
            Thread.Sleep(100);
            var said = camera.ErrorOutput.Trim();
            failure = "The camera stopped" + (said.Length > 0 ? ": " + said : ".");
        }
    }
}
