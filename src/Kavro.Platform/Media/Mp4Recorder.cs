using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kavro.Platform.Media;

/// <summary>
/// Writes one MP4 through an ffmpeg child process: pictures as raw RGBA rows (bottom row first, as
/// GL reads them) on its standard input, sound as 32-bit float samples through a named pipe.
/// Writer threads feed both pipes, so the frame never waits for the encoder; while every buffer is
/// still queued no new picture is taken and the last one is repeated in its place.
/// The sound is padded or cut to the pictures' length, so the file's tracks end together.
/// </summary>
public sealed partial class Mp4Recorder : IDisposable
{
    public const string Program = "ffmpeg";
    private const int PictureBuffers = 6;

    private readonly Process process;
    private readonly string audioPipe;
    // Pictures to write, each shown Count frames; null Pixels repeats the last one.
    private readonly BlockingCollection<(byte[]? Pixels, int Count)> pictures = [];
    private readonly ConcurrentBag<byte[]> freePictures = [];
    // Unbounded: while the encoder is behind (a busy machine) ffmpeg reads no sound, and a dropped
    // block would shift everything after it. A minute of mono sound is about 12 MB.
    private readonly BlockingCollection<float[]> sound = [];
    private readonly Thread pictureWriter;
    private readonly Thread soundWriter;
    private readonly Queue<string> errorTail = new();
    private volatile string? failure;
    private Task<string>? finishing;

    private Mp4Recorder(RecorderSettings settings, string path, Process process, string audioPipe)
    {
        Settings = settings;
        Path = path;
        this.process = process;
        this.audioPipe = audioPipe;
        for (var i = 0; i < PictureBuffers; i++) freePictures.Add(new byte[settings.FrameBytes]);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errorTail)
            {
                errorTail.Enqueue(e.Data);
                if (errorTail.Count > 8) errorTail.Dequeue();
            }
        };
        process.BeginErrorReadLine();
        // An encoder that ends before it was asked to (killed, the disk full) fails the recording at
        // once, even when nothing is being written to it.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            if (finishing != null) return;
            string tail;
            lock (errorTail) tail = string.Join(" ", errorTail);
            Fail(tail.Length > 0 ? $"ffmpeg ended ({tail})" : "ffmpeg ended");
        };
        pictureWriter = new Thread(WritePictures) { IsBackground = true, Name = "Kavro recorder pictures" };
        soundWriter = new Thread(WriteSound) { IsBackground = true, Name = "Kavro recorder sound" };
        pictureWriter.Start();
        soundWriter.Start();
    }

    public RecorderSettings Settings { get; }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Pictures handed over so far, repeats included.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Why the recording cannot go on (ffmpeg ended, the disk is full...), or null.</summary>
    public string? Failure => failure;

    /// <summary>Whether <see cref="Finish"/> was asked.</summary>
    public bool IsFinishing => finishing != null;

    /// <summary>
    /// Starts ffmpeg writing <paramref name="path"/>; null with <paramref name="error"/> when it
    /// cannot start (not installed, the folder cannot take the file).
    /// </summary>
    public static Mp4Recorder? Start(RecorderSettings settings, string path, out string? error, string program = Program)
    {
        error = null;
        var audioPipe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"kavro-sound-{Environment.ProcessId}-{Guid.NewGuid():N}.f32");
        if (mkfifo(audioPipe, 0x180) != 0)
        {
            error = $"Could not make the sound pipe {audioPipe}: error {Marshal.GetLastPInvokeError()}.";
            return null;
        }
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string? stampFile = null;
        if (settings.Stamp is { } stamp)
        {
            // The text goes to ffmpeg as a file, so nothing a user types is read as filter syntax.
            stampFile = audioPipe + ".txt";
            File.WriteAllText(stampFile, stamp.Text);
        }
        foreach (var a in Arguments(settings, audioPipe, path, stampFile)) info.ArgumentList.Add(a);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var process = Process.Start(info)!;
            return new Mp4Recorder(settings, path, process, audioPipe);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            File.Delete(audioPipe);
            if (stampFile != null) File.Delete(stampFile);
            error = e is System.ComponentModel.Win32Exception ? $"{program} is not installed, so nothing can be recorded." : e.Message;
            return null;
        }
    }

    /// <summary>The ffmpeg command line: pictures from stdin, sound from the pipe, both to the table's settings.</summary>
    public static IReadOnlyList<string> Arguments(RecorderSettings s, string audioPipe, string path, string? stampFile = null)
    {
        string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        var pictureFilter = "vflip";
        if (s.Stamp is { } stamp && stampFile != null)
            pictureFilter += $",drawtext=fontfile={Quoted(stamp.FontFile)}:textfile={Quoted(stampFile)}:fontcolor={FilterColor(stamp.Color)}" +
                             $":fontsize={N(stamp.FontSize)}:x=w-tw-{N(stamp.FontSize)}:y={N(stamp.FontSize)}:shadowcolor=black@0.35:shadowx=2:shadowy=2";
        return
        [
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-thread_queue_size", "64", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{s.Width}x{s.Height}", "-r", N(s.FrameRate), "-i", "pipe:0",
            "-thread_queue_size", "1024", "-f", "f32le", "-ar", N(s.SampleRate), "-ac", N(s.Channels), "-i", audioPipe,
            "-vf", pictureFilter, "-af", "apad", "-shortest",
            "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-b:v", N(s.VideoBitRate), "-g", N(Math.Round(s.KeyframeSeconds * s.FrameRate)),
            "-c:a", "aac", "-b:a", N(s.AudioBitRate), "-ar", N(s.SampleRate), "-ac", N(s.Channels),
            "-movflags", "+faststart", "-f", "mp4", path,
        ];
    }

    // A filter option value in quotes: only a quote itself needs escaping there.
    private static string Quoted(string value) => "'" + value.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static string FilterColor(string html) =>
        html.StartsWith('#') && html.Length is 7 or 9 && html.Skip(1).All(char.IsAsciiHexDigit) ? "0x" + html[1..] : "white";

    /// <summary>
    /// A buffer to draw the next picture into, or null while the encoder is behind: then
    /// <see cref="RepeatPicture"/> fills the frames that are due.
    /// </summary>
    public byte[]? RentPicture() => failure == null && !IsFinishing && freePictures.TryTake(out var b) ? b : null;

    /// <summary>Hands over a picture from <see cref="RentPicture"/>, shown for <paramref name="count"/> frames.</summary>
    public void WritePicture(byte[] pixels, int count)
    {
        if (count <= 0 || failure != null || IsFinishing)
        {
            freePictures.Add(pixels);
            return;
        }
        FramesWritten += count;
        pictures.Add((pixels, count));
    }

    /// <summary>Shows the last picture handed over for <paramref name="count"/> more frames (black before the first).</summary>
    public void RepeatPicture(int count)
    {
        if (count <= 0 || failure != null || IsFinishing) return;
        FramesWritten += count;
        pictures.Add((null, count));
    }

    /// <summary>Samples handed over so far (all channels), silence included; read and written on the audio thread.</summary>
    public long SamplesWritten { get; private set; }

    /// <summary>Sound in the settings' rate and channel count; called from the audio thread.</summary>
    public void WriteSound(ReadOnlySpan<float> samples)
    {
        if (failure != null || sound.IsAddingCompleted) return;
        SamplesWritten += samples.Length;
        try
        {
            sound.TryAdd(samples.ToArray());
        }
        catch (InvalidOperationException)
        {
            // Finishing began between the check and the add: the late block is not needed.
        }
    }

    /// <summary>Closes both pipes and waits for the file; the path, or an exception saying why it failed.</summary>
    public Task<string> Finish() => finishing ??= Task.Run(() =>
    {
        pictures.CompleteAdding();
        sound.CompleteAdding();
        pictureWriter.Join();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill();
        process.WaitForExit();
        // An ffmpeg that ended before opening the sound pipe leaves its writer waiting for a reader.
        if (!soundWriter.Join(TimeSpan.FromMilliseconds(200))) ReleaseSoundWriter();
        soundWriter.Join();
        File.Delete(audioPipe);
        File.Delete(audioPipe + ".txt");
        if (process.ExitCode != 0 || !File.Exists(Path))
        {
            string tail;
            lock (errorTail) tail = string.Join(" ", errorTail);
            throw new IOException($"The recording {Path} could not be finished: {failure ?? (tail.Length > 0 ? tail : $"ffmpeg ended with {process.ExitCode}")}");
        }
        return Path;
    });

    /// <summary>Abandons a recording that was never finished (ffmpeg is ended, the partial file stays).</summary>
    public void Dispose()
    {
        if (finishing == null)
        {
            Fail("the recording was abandoned");
            pictures.CompleteAdding();
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already ended.
            }
            finishing = Task.FromException<string>(new ObjectDisposedException(nameof(Mp4Recorder)));
            ReleaseSoundWriter();
            File.Delete(audioPipe);
        }
        process.Dispose();
    }

    private void WritePictures()
    {
        var input = process.StandardInput.BaseStream;
        // The last picture stays out of the pool, for repeats.
        var last = new byte[Settings.FrameBytes];
        var lastIsOwn = true;
        foreach (var (pixels, count) in pictures.GetConsumingEnumerable())
        {
            if (pixels != null)
            {
                if (!lastIsOwn) freePictures.Add(last);
                (last, lastIsOwn) = (pixels, false);
            }
            try
            {
                for (var i = 0; i < count && failure == null; i++) input.Write(last);
            }
            catch (IOException e)
            {
                Fail($"ffmpeg stopped taking pictures ({e.Message})");
            }
        }
        try
        {
            input.Close();
        }
        catch (IOException)
        {
            // ffmpeg already gone: its exit code tells.
        }
    }

    private void WriteSound()
    {
        FileStream? pipe = null;
        try
        {
            // Opening blocks until ffmpeg opens its end, which it does after reading the picture input's header.
            pipe = new FileStream(audioPipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, false);
            foreach (var block in sound.GetConsumingEnumerable())
                if (failure == null) pipe.Write(MemoryMarshal.AsBytes(block.AsSpan()));
        }
        catch (IOException e)
        {
            Fail($"ffmpeg stopped taking sound ({e.Message})");
        }
        finally
        {
            try
            {
                pipe?.Dispose();
            }
            catch (IOException)
            {
                // The reader is gone; nothing more to say than the failure already says.
            }
            // Drain what is left so that no producer waits on a full queue.
            while (sound.TryTake(out _)) { }
        }
    }

    private void ReleaseSoundWriter()
    {
        try
        {
            using var reader = new FileStream(audioPipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, false);
        }
        catch (IOException)
        {
            // The writer went on its own meanwhile.
        }
    }

    private void Fail(string why)
    {
        failure ??= why;
        sound.CompleteAdding();
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
