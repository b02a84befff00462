using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kavro.App.Tests.Support;
using Kavro.Platform.Audio;

namespace Kavro.App.Tests.Shooting;

public sealed partial class RecordScriptTests
{
    private const int Rate = AudioMixer.OutputSampleRate;
    // Seconds into the file: both parts of the take, away from its start, the pause and its end.
    private static readonly double[] PitchAt = [2.0, 7.0, 12.5];

    /// <summary>
    /// The whole take with a 440 Hz tone at the microphone and CHR's voice at 1.5: the file has the
    /// take's length in pictures and sound, the shifted tone, and the save was charged once.
    /// </summary>
    [DisplayMicrophoneFact]
    public void RecordScript_RecordsPausesSavesIntoTheGallery()
    {
        string data;
        using (new PipeSourceWriter(PipeSourceWriter.FifoFromEnvironment!, i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate)))
            data = ScriptRuns.InWindow("record.kscript", new Dictionary<string, string>(), "record-recording.png", "record-fullscreen.png",
                "record-player.png", "record-gallery.png", "record-gallery-player.png");

        // The take as the app timed it: STOP was let go once the label read 00:15, so 15 s and the
        // length of the frames until the release was seen (longer on a busy machine); the file goes
        // on for the voice still held back at STOP.
        var stopped = TakeLine().Match(File.ReadAllText(Path.Combine(data, "logs", "kavro.log")));
        Assert.True(stopped.Success, "the stop is logged");
        var timed = double.Parse(stopped.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(timed >= 15.0, $"the take of {timed} s");
        var take = timed + double.Parse(stopped.Groups[2].Value, CultureInfo.InvariantCulture);

        // Stored once: moved into the gallery, no copy left among the recordings.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "Recordings")));
        var video = Assert.Single(Directory.GetFiles(Path.Combine(data, "VideoClips"), "*.mp4"));
        var streams = Probe(video);
        var picture = Assert.Single(streams, s => (string?)s!["codec_type"] == "video")!;
        var sound = Assert.Single(streams, s => (string?)s!["codec_type"] == "audio")!;
        Assert.Equal((1280, 720, "30/1"), ((int)picture["width"]!, (int)picture["height"]!, (string?)picture["r_frame_rate"]));
        Assert.InRange(int.Parse((string)picture["nb_read_frames"]!, CultureInfo.InvariantCulture), Math.Round(take * 30) - 1, Math.Round(take * 30) + 1);
        Assert.Equal("aac", (string?)sound["codec_name"]);
        Assert.InRange(Seconds(sound), take - 0.05, take + 0.05);
        Assert.Equal("", Run("ffmpeg", "-v", "error", "-i", video, "-f", "null", "-").Errors);

        // The shifted tone, in the voice's band: above the footsteps' thuds, below the scene's clicks.
        var pcm = TakeFile.Pcm(video, Rate);
        var pitches = PitchAt.Select(at => Spectrum.Of(pcm.AsSpan((int)(at * Rate), Rate / 2), Rate).DominantFrequency(200, 1000)).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 647f, 673f));

        // Deleted and brought back with Undo: the pair is whole.
        Assert.Single(Directory.GetFiles(Path.Combine(data, "imageClips"), "*.png"));

        // 20 on registering, 5 for the voice change, 5 for the save, once; the app holds the same 10.
        // The device id file: a check line, then the id.
        var device = File.ReadAllLines(Path.Combine(data, "device-id"))[^1].Trim();
        var ledger = Run("dotnet", KavroProcess.ServerProgram, "admin", "ledger", device, "--data-dir", data).Output
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).Select(f => (f[1], f[2], f[3]));
        Assert.Equal([("+20", "20", "register"), ("-5", "15", "request"), ("-5", "10", "request")], ledger);
        Assert.Equal("10", Run("dotnet", Path.Combine(AppContext.BaseDirectory, "Kavro.dll"), "prefs", "get", "creadit", "--data-dir", data).Output.Trim());
    }

    [GeneratedRegex(@"Recording stopped after ([0-9.]+) s .*, the voice held back ([0-9.]+) s after it")]
    private static partial Regex TakeLine();

    private static JsonArray Probe(string video) =>
        JsonNode.Parse(Run("ffprobe", "-v", "error", "-count_frames", "-show_entries",
            "stream=codec_type,codec_name,width,height,r_frame_rate,nb_read_frames,duration", "-of", "json", video).Output)!["streams"]!.AsArray();

    private static double Seconds(JsonNode stream) => double.Parse((string)stream["duration"]!, CultureInfo.InvariantCulture);

    private static (string Output, string Errors) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)}: {errors.Result}");
        return (output, errors.Result);
    }
}
