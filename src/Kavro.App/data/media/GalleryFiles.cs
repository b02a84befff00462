namespace Kavro.App.Data;

/// <summary>
/// One gallery item: a base name with whichever of its video and thumbnail exist (found in the media
/// folders or their subfolders), or an unsaved take with its picture.
/// </summary>
public sealed record GalleryFile(string BaseName, string? Video, string? Thumbnail, bool Unsaved = false)
{
    public bool HasVideo => Video != null;
    public bool HasThumbnail => Thumbnail != null;

    /// <summary>The name the item's label carries: the thumbnail's file name.</summary>
    public string ThumbnailName => BaseName + ".png";
}

/// <summary>
/// The gallery's items from the media folders and their subfolders: one per base name, whether its
/// video, its thumbnail or both are there, so a half-copied pair can still be seen and deleted; the
/// unsaved takes first, then the saved videos, each newest first (base names carry the timestamp).
/// </summary>
public static class GalleryFiles
{
    // Links are skipped, so every file found lies inside its folder; hidden files are no videos of ours.
    private static readonly EnumerationOptions Inside = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden | FileAttributes.System,
        IgnoreInaccessible = true,
    };

    public static List<GalleryFile> List(string videoFolder, string imageFolder, string? takesFolder = null)
    {
        var videos = Files(videoFolder, "*.mp4");
        var thumbnails = Files(imageFolder, "*.png");
        var saved = videos.Keys.Union(thumbnails.Keys, StringComparer.Ordinal)
            .OrderByDescending(n => n, StringComparer.Ordinal)
            .Select(n => new GalleryFile(n, videos.GetValueOrDefault(n)?[0], thumbnails.GetValueOrDefault(n)?[0]));
        var unsaved = takesFolder == null ? [] : UnsavedTakes.List(takesFolder)
            .Select(t => new GalleryFile(Path.GetFileNameWithoutExtension(t), t, File.Exists(UnsavedTakes.PictureOf(t)) ? UnsavedTakes.PictureOf(t) : null, Unsaved: true));
        return [.. unsaved, .. saved];
    }

    /// <summary>Every file that carries <paramref name="baseName"/> in the two folders and their subfolders (the videos' sidecars too): what deleting the item removes.</summary>
    public static IEnumerable<string> FilesOf(string videoFolder, string imageFolder, string baseName) =>
        new[] { (videoFolder, "*.mp4"), (videoFolder, "*" + TakeTrack.Ending), (imageFolder, "*.png") }
            .SelectMany(f => Files(f.Item1, f.Item2).GetValueOrDefault(baseName) ?? []);

    // Base name to its files, the folder's own first, then by path, so an item always plays the same one.
    private static Dictionary<string, List<string>> Files(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, Inside)
                .Select(p => (Name: Path.GetFileNameWithoutExtension(p), Path: p))
                .Where(f => f.Name.Length > 0 && !f.Name.Contains('.'))
                .GroupBy(f => f.Name, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.Select(f => f.Path)
                    .OrderBy(p => Path.GetDirectoryName(Path.GetFullPath(p)) == Path.GetFullPath(folder).TrimEnd('/') ? 0 : 1)
                    .ThenBy(p => p, StringComparer.Ordinal).ToList(), StringComparer.Ordinal)
            : [];
}
