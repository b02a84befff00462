using System.Diagnostics;
using System.Globalization;
using Kavro.Platform.Media;

namespace Kavro.Platform.Tests.Media;

/// <summary>Real recordings through ffmpeg on a manual clock, read back with ffprobe.</summary>
public sealed class Mp4RecorderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavro-rec-").FullName;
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
        now += 3;
        RunFrames(recorder, clock, seconds: 3, frameSeconds: 1 / 60.0);
        clock.Resume();
        RunFrames(recorder, clock, seconds: 1, frameSeconds: 1 / 20.0);
        var path = await recorder.Finish();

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
        foreach (var p in Process.GetProcessesByName("ffmpeg"))
            if (CommandLine(p).Contains(recorder.Path, StringComparison.Ordinal)) p.Kill();

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (recorder.Failure == null && DateTime.UtcNow < deadline) RunFrames(recorder, clock, seconds: 0.1, frameSeconds: 1 / 30.0);

        Assert.NotNull(recorder.Failure);
        var error = await Assert.ThrowsAsync<IOException>(() => recorder.Finish().WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("killed.mp4", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Recorder_WithoutItsProgram_SaysSo()
    {
        var recorder = Mp4Recorder.Start(settings, Path.Combine(folder, "none.mp4"), out var error, program: "kavro-no-such-encoder");
        Assert.Null(recorder);
        Assert.Contains("not installed", error, StringComparison.Ordinal);
    }

    private Mp4Recorder Start(string name) =>
        Mp4Recorder.Start(settings, Path.Combine(folder, name), out var error) ?? throw new InvalidOperationException(error);

    // What CameraInput and AudioInput do each frame and each audio tick, on the manual clock.
    private void RunFrames(Mp4Recorder recorder, RecordingClock clock, double seconds, double frameSeconds)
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
                Array.Fill(picture, (byte)(recorder.FramesWritten * 3));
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

    private static string CommandLine(Process p)
    {
        try
        {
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
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return output;
    }
}
