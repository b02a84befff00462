using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.Media;

namespace Kavro.Platform.Tests.Media;

/// <summary>Real recordings through ffmpeg on a manual clock, read back with ffprobe.</summary>
public sealed class Mp4RecorderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-rec-").FullName;
    /// <summary>
    /// These values come back in the probes below: 160 by 90 pictures, 48000 samples a second, one
    /// channel.
    /// </summary>
    private readonly RecorderSettings settings = new(160, 90, 48000, 1);
    private double now;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task Recording_WithPause_HoldsClockTimeOfPicturesAndSound()
    {
        var clock = new RecordingClock(() => now);
        using var recorder = Start("take.mp4");

        // 2 s recorded at an uneven frame rate, a 3 s pause, 1 s more: the file holds 3 s.
        RunFrames(recorder, clock, seconds: 2, frameSeconds: 1 / 45.0);
        clock.Pause();
        // Six seconds pass under the pause: one jump of 3 s, then 3 s of frames in which RunFrames
        // moves now but writes nothing.
        now += 3;
        RunFrames(recorder, clock, seconds: 3, frameSeconds: 1 / 60.0);
        clock.Resume();
        RunFrames(recorder, clock, seconds: 1, frameSeconds: 1 / 20.0);
        var path = await recorder.Finish();

        // 2 s and 1 s at 30 pictures a second make 60 + 30 = 90. The probe below decodes the file
        // to count them, so pictures lost after FramesWritten was raised would show.
        Assert.Equal(90, recorder.FramesWritten);
        Assert.Equal("160,90,30/1,90", Probe(path, "v:0", "stream=width,height,r_frame_rate,nb_read_frames", count: true));
        Assert.Equal("aac,48000,1", Probe(path, "a:0", "stream=codec_name,sample_rate,channels"));
        var soundSeconds = double.Parse(Probe(path, "a:0", "stream=duration"), CultureInfo.InvariantCulture);
        Assert.InRange(soundSeconds, 2.95, 3.05);
    }

    [Fact]
    public async Task Recording_WhoseEncoderIsKilled_FailsWithAReasonAndNeverHangs()
    {
        var clock = new RecordingClock(() => now);
        using var recorder = Start("killed.mp4");
        RunFrames(recorder, clock, seconds: 0.5, frameSeconds: 1 / 30.0);
        EncoderOf(recorder).Kill();

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (recorder.Failure == null && DateTime.UtcNow < deadline) RunFrames(recorder, clock, seconds: 0.1, frameSeconds: 1 / 30.0);

        Assert.NotNull(recorder.Failure);
        var error = await Assert.ThrowsAsync<IOException>(() => recorder.Finish().WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("killed.mp4", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The mark is drawn as typed: "%" is no time code, "\" no escape. Ink in the top band of black
    /// pictures shows what was drawn: some where a mark is set, none without one, the same at 0 s
    /// and 1 s (so "%{pts}" did not become the time), and wider with the backslash than without it.
    /// </summary>
    [Fact]
    public async Task Watermark_WithPercentBackslashAndTimeCode_IsDrawnAsItStands()
    {
        const string typed = "100% fun \\ %{pts}";
        var (markFrames, markErrors) = await RecordBlack("typed.mp4", typed);
        var (plainFrames, _) = await RecordBlack("plain.mp4", null);
        var (shorterFrames, _) = await RecordBlack("shorter.mp4", typed.Replace("\\", "", StringComparison.Ordinal));

        Assert.DoesNotContain("Stray %", markErrors, StringComparison.Ordinal);
        Assert.Null(InkColumns(plainFrames[0]));
        var ink = InkColumns(markFrames[0]);
        Assert.NotNull(ink);
        Assert.InRange(ChangedPixels(markFrames[0], markFrames[1]), 0, 8);
        Assert.True(InkColumns(shorterFrames[0])!.Value.Left > ink.Value.Left + 4, "the backslash is drawn");
    }

    /// <summary>An encoder that stops reading (here: stopped by a signal) is ended after the stall timeout.</summary>
    [Fact]
    public async Task Recording_WhoseEncoderStopsReading_FailsAfterTheStallTimeout()
    {
        var clock = new RecordingClock(() => now);
        var hurried = settings with { StallTimeout = TimeSpan.FromSeconds(1) };
        using var recorder = Mp4Recorder.Start(hurried, Path.Combine(folder, "stopped.mp4"), out var error) ?? throw new InvalidOperationException(error);
        RunFrames(recorder, clock, seconds: 0.5, frameSeconds: 1 / 30.0);
        using (var stop = Process.Start("kill", ["-STOP", EncoderOf(recorder).Id.ToString(CultureInfo.InvariantCulture)])) stop.WaitForExit();

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (recorder.Failure == null && DateTime.UtcNow < deadline) RunFrames(recorder, clock, seconds: 0.1, frameSeconds: 1 / 30.0);

        Assert.Equal("ffmpeg took nothing for 1 s", recorder.Failure);
        await Assert.ThrowsAsync<IOException>(() => recorder.Finish().WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Recorder_WithoutItsProgram_SaysSo()
    {
        var recorder = Mp4Recorder.Start(settings, Path.Combine(folder, "none.mp4"), out var error, program: "kavro-no-such-encoder");
        Assert.Null(recorder);
        Assert.Contains("not installed", error, StringComparison.Ordinal);
    }

    // Width, height and the top band the mark is drawn in, of black 1-second takes.
    private const int MarkWidth = 320, MarkHeight = 180, MarkBand = 60;

    /// <summary>A second of black pictures with <paramref name="mark"/> on them; the gray pictures at 0 s and 1 s and ffmpeg's error output.</summary>
    private async Task<(byte[][] Frames, string Errors)> RecordBlack(string name, string? mark)
    {
        var font = Path.Combine(Repository.Root(), "assets", "fonts", "Roboto-Regular.ttf");
        var marked = new RecorderSettings(MarkWidth, MarkHeight, 48000, 1) { Stamp = mark == null ? null : new TextStamp(mark, font, "#FFFFFFFF", 20) };
        var clock = new RecordingClock(() => now);
        using var recorder = Mp4Recorder.Start(marked, Path.Combine(folder, name), out var error) ?? throw new InvalidOperationException(error);
        RunFrames(recorder, clock, seconds: 1.1, frameSeconds: 1 / 30.0, shade: _ => 0);
        var path = await recorder.Finish();
        var errors = recorder.ErrorOutput;
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-i", path, "-vf", "select=eq(n\\,0)+eq(n\\,30)", "-vsync", "0", "-f", "rawvideo", "-pix_fmt", "gray", "pipe:1"])
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        var all = bytes.ToArray();
        Assert.Equal(2 * MarkWidth * MarkHeight, all.Length);
        return ([all[..(MarkWidth * MarkHeight)], all[(MarkWidth * MarkHeight)..]], errors);
    }

    /// <summary>The first and last column of the top band with a bright pixel, or null when it is dark.</summary>
    private static (int Left, int Right)? InkColumns(byte[] gray)
    {
        int left = int.MaxValue, right = -1;
        for (var y = 0; y < MarkBand; y++)
            for (var x = 0; x < MarkWidth; x++)
                if (gray[y * MarkWidth + x] > 128) (left, right) = (Math.Min(left, x), Math.Max(right, x));
        return right < 0 ? null : (left, right);
    }

    // Pixels of the top band that differ by more than the encoder's noise.
    private static int ChangedPixels(byte[] a, byte[] b) =>
        Enumerable.Range(0, MarkBand * MarkWidth).Count(i => Math.Abs(a[i] - b[i]) > 64);

    private Mp4Recorder Start(string name) =>
        Mp4Recorder.Start(settings, Path.Combine(folder, name), out var error) ?? throw new InvalidOperationException(error);

    // What CameraInput and AudioInput do each frame and each audio tick, on the manual clock.
    private void RunFrames(Mp4Recorder recorder, RecordingClock clock, double seconds, double frameSeconds, Func<long, byte>? shade = null)
    {
        var audioCarry = 0.0;
        for (var t = 0.0; t < seconds - 1e-9; t += frameSeconds)
        {
            now += frameSeconds;
            if (clock.IsPaused) continue;
            var due = CameraInput.FramesDue(clock, recorder);
            // No pause for the writer threads: while they are behind, the last picture is repeated.
            if (due > 0 && recorder.RentPicture() is { } picture)
            {
                Array.Fill(picture, shade?.Invoke(recorder.FramesWritten) ?? (byte)(recorder.FramesWritten * 3));
                recorder.WritePicture(picture, due);
            }
            else recorder.RepeatPicture(due);
            audioCarry += frameSeconds * settings.SampleRate;
            var block = new float[(int)audioCarry];
            audioCarry -= block.Length;
            for (var i = 0; i < block.Length; i++) block[i] = 0.3f * MathF.Sin(i * 0.05f);
            recorder.WriteSound(block);
        }
    }

    private static Process EncoderOf(Mp4Recorder recorder) =>
        Process.GetProcessesByName("ffmpeg").Single(p => CommandLine(p).Contains(recorder.Path, StringComparison.Ordinal));

    private static string CommandLine(Process p)
    {
        try
        {
            // Linux keeps the arguments here separated by NUL characters. A process that has
            // exited meanwhile gives an IOException, and the empty result then matches no
            // recording path.
            return File.ReadAllText($"/proc/{p.Id}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static string Probe(string path, string stream, string entries, bool count = false)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-select_streams", stream, "-show_entries", entries, "-of", "csv=p=0"]) info.ArgumentList.Add(a);
        if (count) info.ArgumentList.Add("-count_frames");
        info.ArgumentList.Add(path);
        using var p = Process.Start(info)!;
        // Output is read to its end before the wait, because a process blocked on a full pipe
        // would never exit.
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return output;
    }
}
