using System.Globalization;
using System.Text.Json;
using Kavro.Platform.Media;

namespace Kavro.App.VideoEditor;

/// <summary>What an export needs to know of a video before it cuts it: its length, its picture's size and whether it has sound.</summary>
public sealed record VideoProbe(double Seconds, int Width, int Height, bool HasSound)
{
    /// <summary>Reads a video's facts with ffprobe.</summary>
    /// <exception cref="VideoExportException">The file is missing or holds no readable video.</exception>
    public static VideoProbe Read(string path, string program = FfmpegProcess.ProbeProgram)
    {
        var name = System.IO.Path.GetFileName(path);
        if (!File.Exists(path)) throw new VideoExportException($"The video \"{name}\" is not there any more.");
        using var probe = FfmpegProcess.StartProbe(["-show_entries", "format=duration:stream=codec_type,width,height", "-of", "json", InputOf(path)], program)
                          ?? throw new VideoExportException($"{program} is not installed, so no video can be exported.");
        var json = new StreamReader(probe.Output).ReadToEnd();
        probe.WaitForExit();
        if (probe.ExitCode == 0 && Parse(json) is { } facts) return facts;
        throw new VideoExportException($"The video \"{name}\" cannot be read: it may be damaged.");
    }

    /// <summary>A file as ffmpeg's input: the file protocol on the full path, so no name is read as an option or another protocol.</summary>
    public static string InputOf(string path) => "file:" + System.IO.Path.GetFullPath(path);

    private static VideoProbe? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var streams = root.TryGetProperty("streams", out var s) ? s.EnumerateArray().ToList() : [];
            var video = streams.FirstOrDefault(e => Text(e, "codec_type") == "video");
            if (video.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)) return null;
            if (!double.TryParse(Text(format, "duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0) return null;
            return new VideoProbe(seconds, video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32(),
                streams.Any(e => Text(e, "codec_type") == "audio"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
