using System.Diagnostics;
using System.Globalization;

namespace Kavro.Platform.Media;

/// <summary>
/// What a recorder leaves behind when its process ends in the middle of a take: the take itself
/// with its journal (a file beside it that names the writing process), and the sound pipe and
/// text file in the temp folder, whose names carry the process id. A process that still runs
/// keeps its files: they may be in use.
/// </summary>
public static class RecordingLeftovers
{
    private const string TempPrefix = "kavro-sound-";
    private const string JournalExtension = ".writing";

    /// <summary>A new sound pipe's path for this process, in the temp folder unless another is named.</summary>
    public static string NewSoundPipePath(string? folder = null) =>
        Path.Combine(folder ?? Path.GetTempPath(), $"{TempPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}.f32");

    /// <summary>The text file that goes with a sound pipe.</summary>
    public static string StampFileOf(string soundPipe) => soundPipe + ".txt";

    /// <summary>The journal kept beside a take while it is written.</summary>
    public static string JournalOf(string take) => take + JournalExtension;

    /// <summary>The takes in <paramref name="folder"/> whose writing process is gone, newest first.</summary>
    public static IReadOnlyList<string> InterruptedTakes(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var takes = new List<string>();
        foreach (var journal in Directory.EnumerateFiles(folder, "*" + JournalExtension))
        {
            var take = journal[..^JournalExtension.Length];
            if (ReadProcessId(journal) is { } writer && IsRunning(writer)) continue;
            if (File.Exists(take)) takes.Add(take);
            else File.Delete(journal);
        }
        return [.. takes.OrderByDescending(File.GetLastWriteTimeUtc)];
    }

    /// <summary>Forgets an interrupted take: its journal goes; the take itself is the caller's.</summary>
    public static void Forget(string take) => File.Delete(JournalOf(take));

    /// <summary>
    /// Removes the sound pipes and text files of processes that are gone; the paths removed. An
    /// ffmpeg still waiting for its sound on such a pipe is let go on, so it finishes its take.
    /// The temp folder unless another is named.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTempFiles(string? folder = null)
    {
        var removed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder ?? Path.GetTempPath(), TempPrefix + "*"))
        {
            var name = Path.GetFileName(file)[TempPrefix.Length..];
            var dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var owner) || IsRunning(owner)) continue;
            try
            {
                if (!file.EndsWith(".txt", StringComparison.Ordinal)) NamedPipe.ReleaseReader(file);
                File.Delete(file);
                removed.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another user's file: theirs to clean.
            }
        }
        return removed;
    }

    private static int? ReadProcessId(string journal)
    {
        try
        {
            return int.TryParse(File.ReadAllText(journal).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Any live process with the id counts: a program that got the id again only makes the files wait.
    private static bool IsRunning(int id)
    {
        if (id == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
