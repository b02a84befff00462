using Kavro.Platform.Media;

namespace Kavro.App.Data;

/// <summary>
/// Takes that were recorded but not saved to the gallery: the finished files of the recordings folder
/// (a take still being written has its journal beside it), each with the picture of its STOP beside it.
/// The gallery shows them as unsaved takes, which a paid save moves into the gallery.
/// </summary>
public static class UnsavedTakes
{
    public static string Folder => Path.Combine(Utilty.getAppDataDir(), Utilty.RecordingFolder);

    /// <summary>The picture the gallery shows for a take.</summary>
    public static string PictureOf(string take) => take + ".png";

    /// <summary>The finished takes in <paramref name="folder"/>, newest first (their names carry the timestamp).</summary>
    public static List<string> List(string folder) =>
        Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*.mp4").Where(t => !File.Exists(RecordingLeftovers.JournalOf(t)))
                .OrderByDescending(t => t, StringComparer.Ordinal)]
            : [];

    /// <summary>Puts a copy of <paramref name="picture"/> beside the take as its picture; a missing picture leaves none.</summary>
    public static void KeepPicture(string take, string picture)
    {
        if (File.Exists(picture)) File.Copy(picture, PictureOf(take), overwrite: true);
    }

    /// <summary>The take, its picture, its sidecar and its journal go.</summary>
    public static void Remove(string take)
    {
        File.Delete(take);
        File.Delete(PictureOf(take));
        File.Delete(TakeTrack.PathOf(take));
        RecordingLeftovers.Forget(take);
    }
}
