using System.Diagnostics;
using System.Globalization;
using Kavro.App.Data;
using Kavro.Platform.Media;
using Kavro.Platform.Rendering;
using Kavro.Platform.UI;

namespace Kavro.App.VideoEditor;

/// <summary>
/// Makes a new gallery video from an edit: the clips trimmed and joined, a title over the first 2
/// seconds, in either shape. A single untouched landscape clip is copied stream for stream; anything
/// else is one encode. The work happens in a folder of its own under the data folder, and only the
/// finished video and its picture move into the gallery, so a cancelled or failed export leaves
/// nothing behind and the gallery as it was. Exporting costs no credits.
/// </summary>
public sealed class VideoExport(FontLibrary fonts)
{
    /// <summary>Where exports are made before they move into the gallery; never listed.</summary>
    public const string WorkFolder = "Exports";
    public const int TitleFontSize = 72;

    /// <summary>
    /// Writes the new gallery video (VideoClips/&lt;name&gt;.mp4 and its picture in imageClips, under a new
    /// name, never over another) and returns its base name. Progress is reported from a pool thread.
    /// </summary>
    /// <exception cref="OperationCanceledException">Cancelled; nothing was written.</exception>
    /// <exception cref="VideoExportException">It could not be made; nothing was written.</exception>
    public Task<string> RunAsync(EditPlan plan, IProgress<ExportProgress> progress, CancellationToken cancel)
    {
        var work = Path.Combine(Utilty.getAppDataDir(), WorkFolder, Guid.NewGuid().ToString("N"));
        return Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(work);
                return Run(plan, work, progress, cancel);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new VideoExportException($"The video could not be exported: {e.Message}");
            }
            finally
            {
                Remove(work);
            }
        }, cancel);
    }

    private string Run(EditPlan plan, string work, IProgress<ExportProgress> progress, CancellationToken cancel)
    {
        if (plan.Clips.Count == 0) throw new VideoExportException("There is nothing to export: add a take first.");
        var clips = plan.Clips.Select(c =>
        {
            cancel.ThrowIfCancellationRequested();
            return Cut(c, VideoProbe.Read(c.Path));
        }).ToList();
        var video = Path.Combine(work, "export.mp4");
        var seconds = clips.Sum(c => c.Seconds);
        if (Unchanged(plan, clips)) RunFfmpeg(["-i", VideoProbe.InputOf(clips[0].Clip.Path), "-map", "0", "-c", "copy", "-movflags", "+faststart",
            "-progress", "pipe:1", "-nostats", "-y", VideoProbe.InputOf(video)], seconds, progress, cancel);
        else Encode(plan, clips, work, video, seconds, progress, cancel);
        if (plan.Shape == ExportShape.Landscape) KeepTracks(clips, video);
        var picture = Path.Combine(work, "export.png");
        Mp4Recorder.WriteLastPicture(video, picture, Utilty.SnapshotWidth);
        // The last step that may be called off: after it the video is in the gallery.
        cancel.ThrowIfCancellationRequested();
        var name = Utilty.copyVideoFile(picture, video);
        progress.Report(new ExportProgress(1, TimeSpan.Zero));
        return name;
    }

    private void Encode(EditPlan plan, List<ExportClip> clips, string work, string video, double seconds, IProgress<ExportProgress> progress, CancellationToken cancel)
    {
        string? title = null;
        if (plan.Title is { Shows: true } card)
        {
            title = Path.Combine(work, "title.png");
            var (width, height) = ExportCommand.SizeOf(plan.Shape);
            ImageCodec.Save(TextPicture.Draw(FontFile(card.FontIndex), card.Text, TitleFontSize, card.Colour, width, height), title);
        }
        var centres = plan.Shape == ExportShape.Portrait
            ? clips.Select(c => CropPath.Follow(TakeTrack.Load(TakeTrack.PathOf(c.Clip.Path)), c.Start, c.Frames, ExportCommand.FrameRate)).ToList()
            : null;
        var graph = Path.Combine(work, "graph.txt");
        File.WriteAllText(graph, ExportCommand.Graph(clips, plan.Shape, title != null, centres));
        RunFfmpeg(ExportCommand.Arguments(clips, graph, title, video), seconds, progress, cancel);
    }

    /// <summary>
    /// A landscape export keeps its takes' sidecars, frame for frame, beside it (it goes into the gallery
    /// with it), so it can be cut vertically later; none when no take had one.
    /// </summary>
    private static void KeepTracks(List<ExportClip> clips, string video)
    {
        var tracks = clips.Select(c => TakeTrack.Load(TakeTrack.PathOf(c.Clip.Path))).ToList();
        if (tracks.All(t => t is not { Count: > 0 })) return;
        var lines = new List<string>();
        for (var i = 0; i < clips.Count; i++)
            for (var k = 0; k < clips[i].Frames; k++)
            {
                var seconds = lines.Count / (double)ExportCommand.FrameRate;
                var shown = tracks[i] is { Count: > 0 } track ? TakeTrack.At(track, clips[i].Start + k / (double)ExportCommand.FrameRate) : (TrackFrame?)null;
                lines.Add(TakeTrack.Line(shown is { } f
                    ? f with { Index = lines.Count, Seconds = seconds }
                    : new TrackFrame(lines.Count, seconds, TakeTrack.NoCharacter, 0.5f, 0.5f)));
            }
        File.WriteAllLines(TakeTrack.PathOf(video), lines);
    }

    /// <summary>The clip's trim kept inside its video, in whole frames.</summary>
    private static ExportClip Cut(EditClip clip, VideoProbe probe)
    {
        var start = Math.Clamp(clip.InSeconds, 0, probe.Seconds);
        var end = Math.Clamp(clip.OutSeconds, 0, probe.Seconds);
        var frames = (int)Math.Round((end - start) * ExportCommand.FrameRate);
        if (frames < 1) throw new VideoExportException($"The part kept of \"{Path.GetFileName(clip.Path)}\" is shorter than a frame.");
        return new ExportClip(clip, probe, start, frames);
    }

    // One whole landscape video as recorded, without a title: copied as it is.
    private static bool Unchanged(EditPlan plan, List<ExportClip> clips)
    {
        const double HalfFrame = 0.5 / ExportCommand.FrameRate;
        return clips is [var only] && plan.Shape == ExportShape.Landscape && plan.Title is not { Shows: true } &&
               only.Start < HalfFrame && only.Start + only.Seconds > only.Probe.Seconds - HalfFrame &&
               (only.Probe.Width, only.Probe.Height) == ExportCommand.SizeOf(ExportShape.Landscape);
    }

    private string FontFile(int index)
    {
        var names = (List<string>)CharectorAsset.loadUIAssets()["Fonts"];
        return fonts.PathOf(names[Math.Clamp(index, 0, names.Count - 1)]) ?? throw new VideoExportException("The title's font is missing.");
    }

    /// <summary>Runs ffmpeg, reporting how far its output has got against <paramref name="seconds"/>.</summary>
    private static void RunFfmpeg(IReadOnlyList<string> arguments, double seconds, IProgress<ExportProgress> progress, CancellationToken cancel)
    {
        using var ffmpeg = FfmpegProcess.Start(arguments) ?? throw new VideoExportException("ffmpeg is not installed, so no video can be exported.");
        using var stop = cancel.Register(ffmpeg.End);
        var watch = Stopwatch.StartNew();
        using var output = new StreamReader(ffmpeg.Output);
        while (output.ReadLine() is { } line)
        {
            const string Time = "out_time_us=";
            if (!line.StartsWith(Time, StringComparison.Ordinal) || !long.TryParse(line.AsSpan(Time.Length), CultureInfo.InvariantCulture, out var micros)) continue;
            var done = Math.Clamp(micros / 1e6 / seconds, 0, 1);
            // The time left is told once a little is done, from how fast it went so far.
            progress.Report(new ExportProgress(done, done >= 0.02 ? watch.Elapsed * ((1 - done) / done) : null));
        }
        ffmpeg.WaitForExit();
        cancel.ThrowIfCancellationRequested();
        if (ffmpeg.ExitCode != 0) throw new VideoExportException($"The video could not be exported: {ffmpeg.ErrorOutput}");
    }

    // The work folder goes, and the exports folder with it when no other export is running.
    private static void Remove(string work)
    {
        try
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
            var parent = Path.GetDirectoryName(work)!;
            if (Directory.Exists(parent) && !Directory.EnumerateFileSystemEntries(parent).Any()) Directory.Delete(parent);
        }
        catch (IOException)
        {
            // Another export made its folder meanwhile: the exports folder stays for it.
        }
    }
}
