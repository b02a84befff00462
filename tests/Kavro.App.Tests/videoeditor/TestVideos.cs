using System.Globalization;
using System.Text.Json.Nodes;
using Kavro.App.Tests.Support;

namespace Kavro.App.Tests.VideoEditor;

/// <summary>Small real videos made with ffmpeg for the editor's tests, and what ffprobe and ffmpeg tell of a result.</summary>
public static class TestVideos
{
    /// <summary>
    /// A 30 fps H.264 video of <paramref name="picture"/> (an ffmpeg source such as "testsrc=size=1280x720"),
    /// drawn over by the filters <paramref name="draw"/>, with a tone, <paramref name="seconds"/> long.
    /// </summary>
    public static string Make(string path, string picture, double seconds, bool sound = true, string? draw = null)
    {
        var s = seconds.ToString(CultureInfo.InvariantCulture);
        string[] audio = sound ? ["-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=48000:duration={s}"] : [];
        Run("ffmpeg", ["-v", "error", "-y", "-f", "lavfi", "-i", $"{picture}:rate=30:duration={s}" + (draw == null ? "" : "," + draw), .. audio,
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-g", "60", .. sound ? (string[])["-c:a", "aac"] : [], path]);
        return path;
    }

    /// <summary>The streams of a video with their frame counts.</summary>
    public static JsonArray Streams(string video) =>
        JsonNode.Parse(Run("ffprobe", ["-v", "error", "-count_frames", "-show_entries",
            "stream=codec_type,width,height,nb_read_frames,duration", "-of", "json", video]))!["streams"]!.AsArray();

    public static JsonNode Stream(string video, string type) => Streams(video).First(s => (string)s!["codec_type"]! == type)!;

    public static double Seconds(JsonNode stream) => double.Parse((string)stream["duration"]!, CultureInfo.InvariantCulture);

    public static int Frames(JsonNode stream) => int.Parse((string)stream["nb_read_frames"]!, CultureInfo.InvariantCulture);

    /// <summary>The picture shown at <paramref name="seconds"/>, as RGB bytes of its full size.</summary>
    public static byte[] Frame(string video, double seconds) =>
        TakeFile.Run("ffmpeg", ["-v", "error", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", video, "-frames:v", "1",
            "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"]);

    /// <summary>A hash of the video stream's packets: equal only when the pictures were copied, not encoded again.</summary>
    public static string PacketHash(string video) =>
        Run("ffmpeg", ["-v", "error", "-i", video, "-map", "0:v", "-c", "copy", "-f", "md5", "-"]).Trim();

    private static string Run(string program, string[] arguments) => System.Text.Encoding.UTF8.GetString(TakeFile.Run(program, arguments));
}
