using System.Globalization;
using System.Text;

namespace Kavro.App.VideoEditor;

/// <summary>A clip as the export cuts it: its video's facts, where it starts and how many frames it keeps.</summary>
public sealed record ExportClip(EditClip Clip, VideoProbe Probe, double Start, int Frames)
{
    public double Seconds => Frames / (double)ExportCommand.FrameRate;
}

/// <summary>
/// The one ffmpeg run of an export that changes the pictures: each clip read from its in point for its
/// own length, brought to the landscape picture and joined in order with its sound (silence where a
/// clip has none, each as long as its pictures), then, for the vertical shape, a 9:16 window moved
/// along every frame; a title picture laid over the first 2 seconds. The filter graph holds numbers
/// only and goes to ffmpeg as a file; paths are separate arguments.
/// </summary>
public static class ExportCommand
{
    public const int FrameRate = 30;
    public const double TitleSeconds = 2;
    public const int LandscapeWidth = 1280;
    public const int LandscapeHeight = 720;
    /// <summary>9:16 of the landscape picture's height, even so the colour planes stay whole.</summary>
    public const int WindowWidth = 406;
    private const int SampleRate = 48000;

    public static (int Width, int Height) SizeOf(ExportShape shape) =>
        shape == ExportShape.Landscape ? (LandscapeWidth, LandscapeHeight) : (LandscapeHeight, LandscapeWidth);

    /// <summary>The arguments of the run; the graph goes to <paramref name="graphFile"/>'s file, the title picture (if any) is one more input.</summary>
    public static List<string> Arguments(IReadOnlyList<ExportClip> clips, string graphFile, string? titleFile, string output)
    {
        var args = new List<string>();
        foreach (var c in clips) args.AddRange(["-ss", N(c.Start), "-t", N(c.Seconds), "-i", VideoProbe.InputOf(c.Clip.Path)]);
        if (titleFile != null) args.AddRange(["-loop", "1", "-framerate", N(FrameRate), "-t", N(TitleSeconds), "-i", VideoProbe.InputOf(titleFile)]);
        args.AddRange([
            "-filter_complex_script", graphFile, "-map", "[v]", "-map", "[a]",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", "20", "-pix_fmt", "yuv420p", "-r", N(FrameRate), "-g", N(2 * FrameRate),
            "-c:a", "aac", "-b:a", "128k", "-ar", N(SampleRate),
            "-movflags", "+faststart", "-progress", "pipe:1", "-nostats", "-y", VideoProbe.InputOf(output),
        ]);
        return args;
    }

    /// <summary>The filter graph; <paramref name="windowCentres"/> per clip and frame for the vertical shape, else null.</summary>
    public static string Graph(IReadOnlyList<ExportClip> clips, ExportShape shape, bool title, IReadOnlyList<double[]>? windowCentres)
    {
        var g = new StringBuilder();
        const int W = LandscapeWidth, H = LandscapeHeight;
        for (var i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            g.Append(CultureInfo.InvariantCulture,
                $"[{i}:v]setpts=PTS-STARTPTS,fps={FrameRate},scale={W}:{H}:force_original_aspect_ratio=decrease,pad={W}:{H}:(ow-iw)/2:(oh-ih)/2,setsar=1,trim=end_frame={c.Frames}[v{i}];\n");
            var sound = c.Probe.HasSound ? $"[{i}:a]asetpts=PTS-STARTPTS,aresample={SampleRate}," : $"anullsrc=r={SampleRate}:cl=stereo,";
            g.Append(CultureInfo.InvariantCulture,
                $"{sound}aformat=sample_fmts=fltp:channel_layouts=stereo,apad,atrim=end={N(c.Seconds)},asetpts=PTS-STARTPTS[a{i}];\n");
        }
        for (var i = 0; i < clips.Count; i++) g.Append(CultureInfo.InvariantCulture, $"[v{i}][a{i}]");
        g.Append(CultureInfo.InvariantCulture, $"concat=n={clips.Count}:v=1:a=1[joined][a];\n");
        var last = "joined";
        if (shape == ExportShape.Portrait)
        {
            var (lefts, first) = WindowCommands(clips, windowCentres!);
            var (w, h) = SizeOf(shape);
            g.Append(CultureInfo.InvariantCulture, $"[joined]sendcmd=c='{lefts}',crop={WindowWidth}:{H}:{first}:0,scale={w}:{h},setsar=1[cut];\n");
            last = "cut";
        }
        if (title)
        {
            g.Append(CultureInfo.InvariantCulture, $"[{last}][{clips.Count}:v]overlay=eof_action=pass:format=auto[titled];\n");
            last = "titled";
        }
        g.Append(CultureInfo.InvariantCulture, $"[{last}]format=yuv420p[v]");
        return g.ToString();
    }

    // The window's left edge as commands to the crop filter, one where it moves, each sent half a frame
    // before its frame; and where it stands in the first frame.
    private static (string Commands, int First) WindowCommands(IReadOnlyList<ExportClip> clips, IReadOnlyList<double[]> centres)
    {
        var commands = new StringBuilder();
        int? previous = null;
        var first = 0;
        var frame = 0;
        for (var i = 0; i < clips.Count; i++)
            foreach (var centre in centres[i])
            {
                var left = CropPath.Left(centre, LandscapeWidth, WindowWidth);
                if (previous == null) first = left;
                else if (left != previous)
                    commands.Append(CultureInfo.InvariantCulture, $"{N((frame - 0.5) / FrameRate)} crop x {left};");
                previous = left;
                frame++;
            }
        // An empty list of commands is refused; the first frame's place repeated is harmless.
        if (commands.Length == 0) commands.Append(CultureInfo.InvariantCulture, $"0 crop x {first};");
        return (commands.ToString(), first);
    }

    private static string N(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
