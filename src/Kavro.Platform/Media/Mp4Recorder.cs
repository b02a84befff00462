using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kavro.Platform.Media;

/// <summary>
/// Writes one MP4 through an ffmpeg child process: pictures as raw RGBA rows (bottom row first, as
/// GL reads them) on its standard input, sound as 32-bit float samples through a named pipe.
/// Writer threads feed both pipes, so the frame never waits for the encoder; while every buffer is
/// still queued no new picture is taken and the last one is repeated in its place. Nothing on the
/// caller's thread ever waits for ffmpeg: the sound pipe is opened without blocking, an encoder
/// that takes nothing for <see cref="RecorderSettings.StallTimeout"/> is ended, and one that ends
/// early (killed, the disk full) fails the recording with its reason.
/// The sound is padded or cut to the pictures' length, so the file's tracks end together.
/// While a take is written, a journal beside it names the writing process, so a take cut short
/// by the end of the process can be found at the next start (<see cref="RecordingLeftovers"/>).
/// </summary>
public sealed class Mp4Recorder : IDisposable
{
    private const int PictureBuffers = 6;

    private readonly FfmpegProcess process;
    private readonly string audioPipe;
    // Pictures to write, each shown Count frames; null Pixels repeats the last one.
    private readonly BlockingCollection<(byte[]? Pixels, int Count)> pictures = [];
    private readonly ConcurrentBag<byte[]> freePictures = [];
    // Unbounded: while the encoder is behind (a busy machine) ffmpeg reads no sound, and a dropped
    // block would shift everything after it. A minute of mono sound is about 12 MB.
    private readonly BlockingCollection<float[]> sound = [];
    private readonly Thread pictureWriter;
    private readonly Thread soundWriter;
    private readonly Timer watchdog;
    private volatile string? failure;
    private volatile bool exited;
    // When the writer thread's current write to ffmpeg began (Stopwatch ticks), 0 while not writing.
    private long picturesWaitingSince;
    private long soundWaitingSince;
    private Task<string>? finishing;

    private Mp4Recorder(RecorderSettings settings, string path, FfmpegProcess process, string audioPipe)
    {
        Settings = settings;
        Path = path;
        this.process = process;
        this.audioPipe = audioPipe;
        for (var i = 0; i < PictureBuffers; i++) freePictures.Add(new byte[settings.FrameBytes]);
        // An encoder that ends before it was asked to (killed, the disk full) fails the recording at
        // once, even when nothing is being written to it.
        process.OnExit(() =>
        {
            exited = true;
            if (finishing == null) Fail(EndedMessage());
        });
        pictureWriter = new Thread(WritePictures) { IsBackground = true, Name = "Kavro recorder pictures" };
        soundWriter = new Thread(WriteSound) { IsBackground = true, Name = "Kavro recorder sound" };
        pictureWriter.Start();
        soundWriter.Start();
        watchdog = new Timer(_ => WatchForStall(), null, TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250));
    }

    public RecorderSettings Settings { get; }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Pictures handed over so far, repeats included.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Frames were handed over: the index of the first and how many, on the caller's thread.</summary>
    public event Action<long, int>? FramesAdded;

    /// <summary>Why the recording cannot go on (ffmpeg ended, the disk is full...), or null.</summary>
    public string? Failure => failure;

    /// <summary>Whether <see cref="Finish"/> was asked.</summary>
    public bool IsFinishing => finishing != null;

    /// <summary>The last lines ffmpeg wrote to its error output, joined by spaces.</summary>
    public string ErrorOutput => process.ErrorOutput;

    /// <summary>
    /// Starts ffmpeg writing <paramref name="path"/>; null with <paramref name="error"/> when it
    /// cannot start (not installed, the folder cannot take the file).
    /// </summary>
    public static Mp4Recorder? Start(RecorderSettings settings, string path, out string? error, string program = FfmpegProcess.Program)
    {
        error = null;
        var audioPipe = RecordingLeftovers.NewSoundPipePath();
        if (!NamedPipe.Create(audioPipe, out var fifoError))
        {
            error = $"Could not make the sound pipe {audioPipe}: error {fifoError}.";
            return null;
        }
        var stampFile = settings.Stamp == null ? null : RecordingLeftovers.StampFileOf(audioPipe);
        var journal = RecordingLeftovers.JournalOf(path);
        try
        {
            // The text goes to ffmpeg as a file, byte for byte, so nothing a user types is read as filter syntax.
            if (stampFile != null) File.WriteAllText(stampFile, settings.Stamp!.Text, new System.Text.UTF8Encoding(false));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            File.WriteAllText(journal, Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            if (FfmpegProcess.Start(Arguments(settings, audioPipe, path, stampFile), program, takesInput: true) is { } process)
                return new Mp4Recorder(settings, path, process, audioPipe);
            error = $"{program} is not installed, so nothing can be recorded.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        File.Delete(audioPipe);
        if (stampFile != null) File.Delete(stampFile);
        File.Delete(journal);
        return null;
    }

    /// <summary>The ffmpeg arguments after the common ones: pictures from stdin, sound from the pipe, both to the table's settings.</summary>
    public static IReadOnlyList<string> Arguments(RecorderSettings s, string audioPipe, string path, string? stampFile = null)
    {
        string N(double v) => v.ToString(CultureInfo.InvariantCulture);
        var pictureFilter = "vflip";
        if (s.Stamp is { } stamp && stampFile != null)
            // Expansion off: "%" and "\" in the text are drawn as they are, not read as time codes or escapes.
            pictureFilter += $",drawtext=fontfile={Quoted(stamp.FontFile)}:textfile={Quoted(stampFile)}:expansion=none:fontcolor={FilterColor(stamp.Color)}" +
                             $":fontsize={N(stamp.FontSize)}:x=w-tw-{N(stamp.FontSize)}:y={N(stamp.FontSize)}:shadowcolor=black@0.35:shadowx=2:shadowy=2";
        return
        [
            "-y",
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
        FramesAdded?.Invoke(FramesWritten - count, count);
    }

    /// <summary>Shows the last picture handed over for <paramref name="count"/> more frames (black before the first).</summary>
    public void RepeatPicture(int count)
    {
        if (count <= 0 || failure != null || IsFinishing) return;
        FramesWritten += count;
        pictures.Add((null, count));
        FramesAdded?.Invoke(FramesWritten - count, count);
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
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.End();
        process.WaitForExit();
        soundWriter.Join();
        watchdog.Dispose();
        RemoveWorkFiles();
        if (process.ExitCode != 0 || !File.Exists(Path))
        {
            var tail = ErrorOutput;
            throw new IOException($"The recording {Path} could not be finished: {failure ?? (tail.Length > 0 ? tail : $"ffmpeg ended with {process.ExitCode}")}");
        }
        return Path;
    });

    /// <summary>
    /// Writes the last picture of a finished video, <paramref name="width"/> pixels wide, as a JPEG to
    /// <paramref name="picturePath"/> (through a temporary file, so a reader never sees half of it):
    /// what the video shows, its stamp included. An exception says why it could not.
    /// </summary>
    public static void WriteLastPicture(string videoPath, string picturePath, int width, string program = FfmpegProcess.Program)
    {
        var temp = picturePath + ".tmp";
        using (var ffmpeg = FfmpegProcess.Start(["-y", "-sseof", "-0.5", "-i", videoPath, "-frames:v", "1", "-vf", $"scale={width}:-2",
                   "-f", "image2", "-c:v", "mjpeg", temp], program) ?? throw new IOException($"{program} could not be started."))
        {
            ffmpeg.WaitForExit();
            if (ffmpeg.ExitCode != 0 || !File.Exists(temp)) throw new IOException($"No last picture of {videoPath}: {ffmpeg.ErrorOutput}");
        }
        File.Move(temp, picturePath, overwrite: true);
    }

    /// <summary>
    /// Abandons a recording that was never finished: ffmpeg is ended and the partial file stays.
    /// Returns at once; the writer threads end and the pipe is removed in the background.
    /// </summary>
    public void Dispose()
    {
        if (finishing != null)
        {
            finishing.ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            return;
        }
        Fail("the recording was abandoned");
        pictures.CompleteAdding();
        process.End();
        finishing = Task.FromException<string>(new ObjectDisposedException(nameof(Mp4Recorder)));
        Task.Run(() =>
        {
            // A killed encoder breaks both pipes, so the writers end soon.
            pictureWriter.Join();
            soundWriter.Join();
            watchdog.Dispose();
            RemoveWorkFiles();
            process.Dispose();
        });
    }

    private void WritePictures()
    {
        var input = process.Input;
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
                for (var i = 0; i < count && failure == null; i++)
                {
                    Volatile.Write(ref picturesWaitingSince, Stopwatch.GetTimestamp());
                    input.Write(last);
                    Volatile.Write(ref picturesWaitingSince, 0);
                }
            }
            catch (IOException e)
            {
                Volatile.Write(ref picturesWaitingSince, 0);
                FailBrokenPipe($"ffmpeg stopped taking pictures ({e.Message})");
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
            pipe = OpenSoundPipe();
            foreach (var block in sound.GetConsumingEnumerable())
            {
                if (failure != null || pipe == null) continue;
                Volatile.Write(ref soundWaitingSince, Stopwatch.GetTimestamp());
                pipe.Write(MemoryMarshal.AsBytes(block.AsSpan()));
                Volatile.Write(ref soundWaitingSince, 0);
            }
        }
        catch (IOException e)
        {
            Volatile.Write(ref soundWaitingSince, 0);
            FailBrokenPipe($"ffmpeg stopped taking sound ({e.Message})");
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

    /// <summary>
    /// The sound pipe's writing end, opened as soon as ffmpeg has opened its reading end (it does
    /// after the first pictures); null when ffmpeg ends or the recording fails first. Never blocks:
    /// a blocking open would wait for good on an ffmpeg that is gone.
    /// </summary>
    private FileStream? OpenSoundPipe()
    {
        while (true)
        {
            // Writes may wait for the reader: they run on this thread, and an encoder that stops reading is ended.
            if (NamedPipe.TryOpenWriter(audioPipe) is { } pipe) return pipe;
            if (failure != null || exited) return null;
            Thread.Sleep(5);
        }
    }

    // An encoder that has taken nothing for the stall timeout while a write waits on it is hung: it is ended.
    private void WatchForStall()
    {
        var limit = (long)(Settings.StallTimeout.TotalSeconds * Stopwatch.Frequency);
        var now = Stopwatch.GetTimestamp();
        foreach (var since in new[] { Volatile.Read(ref picturesWaitingSince), Volatile.Read(ref soundWaitingSince) })
        {
            if (since == 0 || now - since < limit) continue;
            Fail(string.Create(CultureInfo.InvariantCulture, $"ffmpeg took nothing for {Settings.StallTimeout.TotalSeconds:0.#} s"));
            process.End();
            return;
        }
    }

    private void RemoveWorkFiles()
    {
        File.Delete(audioPipe);
        File.Delete(RecordingLeftovers.StampFileOf(audioPipe));
        File.Delete(RecordingLeftovers.JournalOf(Path));
    }

    private string EndedMessage()
    {
        var tail = ErrorOutput;
        return tail.Length > 0 ? $"ffmpeg ended ({tail})" : "ffmpeg ended";
    }

    // A pipe breaks because ffmpeg is ending: its own last words (the disk is full...) say why better.
    private void FailBrokenPipe(string why)
    {
        if (process.WaitForExit(TimeSpan.FromSeconds(2)))
        {
            process.WaitForExit();
            why = EndedMessage();
        }
        Fail(why);
    }

    private void Fail(string why)
    {
        failure ??= why;
        sound.CompleteAdding();
    }
}
